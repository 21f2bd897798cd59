using Nokra.Game.Adventure;
using Xunit;
using Nokra.Game.Core;

namespace Nokra.Tests.Presentation;

public class TextWindowTests
{
    [Theory]
    [InlineData("HP 120/-5", "HP １２０/-５")]
    [InlineData("0123456789", "０１２３４５６７８９")]
    [InlineData("ＨＰ１２ abc +-.,", "ＨＰ１２ abc +-.,")]
    [InlineData("", "")]
    [InlineData("金貨3枚と<color=#FF0000FF>10</color>の傷", "金貨３枚と<color=#FF0000FF>１０</color>の傷")]
    [InlineData("<color=#00DD00>5</color> <colour=#12>", "<color=#00DD00>５</color> <colour=#１２>")]
    public void toZenkaku_turns_only_ascii_digits_full_width(string input, string expected)
        => Assert.Equal(expected, Zenkaku.toZenkaku(input));

    [Fact]
    public void A_text_is_revealed_letter_by_letter_by_time()
    {
        using var s = new ScreenHost();
        var text = string.Concat(Enumerable.Repeat("あいうえおかきくけこ", 5)); // 50 letters: 1 s
        s.Text.setText(text);
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        var shown = new List<int>();
        for (int i = 0; i < 22; i++)
        {
            s.Host.Step();
            shown.Add(label.text.Length);
            Assert.Equal(text, label.layoutText); // the window lays the lines out for the whole text
        }
        Assert.Equal(text[..2], label.text[..2]);
        Assert.Equal(2, shown[0]);        // 0.05 s: two and a half letters
        Assert.Equal(25, shown[9]);       // 0.5 s
        Assert.Equal(50, shown[19]);      // 1 s
        Assert.Equal(text, label.text);
        Assert.Equal(shown.OrderBy(n => n), shown);
        Assert.Equal(text, s.Text.textController.getText());
    }

    [Fact]
    public void A_new_text_restarts_the_reveal_and_an_empty_one_changes_nothing()
    {
        using var s = new ScreenHost();
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        s.Text.setText("森は静かだった。");
        s.Frames(30);
        Assert.Equal("森は静かだった。", label.text);
        s.Text.setText("");
        s.Frames(2);
        Assert.Equal("森は静かだった。", label.text);
        s.Text.setText("狼が7匹いる。");
        Assert.Equal("狼が７匹いる。", s.Text.textController.currentText);
        s.Host.Step();
        Assert.Equal("狼が", label.text);
        s.Frames(5);
        Assert.Equal("狼が７匹いる。", label.text);
    }

    [Fact]
    public void The_speaker_name_shows_at_once_unconverted_and_its_plate_only_with_a_name()
    {
        using var s = new ScreenHost();
        Assert.Null(s.World.Find("namePlate"));
        s.Text.setCText("兵士3");
        Assert.Equal("兵士3", s.World.Find("nameText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        s.Text.setCText(" ");   // a blank name, as a battle leaves it
        Assert.Null(s.World.Find("nameText"));
        Assert.Equal(" ", s.World.FindIncludingInactive("nameText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        s.Text.setCText("");
        Assert.Null(s.World.Find("nameText"));
    }

    [Fact]
    public void Before_any_text_the_main_text_is_empty()
    {
        using var s = new ScreenHost();
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        label.text = "placeholder";
        s.Text.textController.setText("");
        s.Host.Step();
        Assert.Equal("", label.text);
        Assert.Equal(0, s.Text.textController.lastUpdateCharacter);
    }

    [Fact]
    public void Markup_counts_letters_in_the_reveal()
    {
        using var s = new ScreenHost();
        var tc = s.Text.textController;
        tc.setText("<color=#FF0000FF>赤</color>");   // 26 units: 0.52 s, 10 of them after 0.2 s
        Assert.Equal(0.52f, tc.timeUntilDisplay, 4);
        s.Frames(4);
        Assert.Equal(10, s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!.text.Length);
        s.Frames(7);
        Assert.Equal(tc.currentText, s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!.text);
    }
}
