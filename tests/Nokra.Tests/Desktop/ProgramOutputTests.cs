using Nokra.Desktop.Fonts;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>The font search asks fontconfig's programs and reads what they print: every line of it,
/// whatever the program does with its error output or its exit code, and nothing from a program that
/// is not there.</summary>
public class ProgramOutputTests
{
    public static TheoryData<string, string, string[], string[]> Runs => new()
    {
        { "lines trimmed, the empty ones dropped", "printf", ["a\\n  b \\n\\n\\nc"], ["a", "b", "c"] },
        { "UTF-8 names of font files", "printf", ["/usr/share/fonts/ゴシック.ttf\\t0\\n"], ["/usr/share/fonts/ゴシック.ttf\t0"] },
        { "the error output is not read", "sh", ["-c", "echo oops >&2; echo fine"], ["fine"] },
        { "what a failing program printed is kept", "sh", ["-c", "echo partial; exit 3"], ["partial"] },
        { "arguments go as they are, no shell", "printf", ["%s\\n", "a b; echo $HOME"], ["a b; echo $HOME"] },
        { "a program that is not there answers nothing", "no-such-program-of-nokra", [], [] },
        { "a path that is not a program answers nothing", "/dev/null", [], [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Reads_every_line_the_program_prints(string why, string program, string[] args, string[] expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.True(expected.SequenceEqual(ProgramOutput.Lines(program, args)), why);
    }

    [Fact]
    public void An_answer_longer_than_the_pipe_holds_is_read_whole()
    {
        if (OperatingSystem.IsWindows()) return;
        // a pipe holds 64 KiB: the program would wait forever for a reader that waited for it to end
        var lines = ProgramOutput.Lines("seq", "1", "100000");
        Assert.Equal(100000, lines.Length);
        Assert.Equal("100000", lines[^1]);
    }

    [Fact]
    public void A_program_sees_the_game_s_environment()
    {
        if (OperatingSystem.IsWindows()) return;
        Environment.SetEnvironmentVariable("NOKRA_PROGRAM_OUTPUT_TEST", "ノクラ");
        try { Assert.Equal(new[] { "ノクラ" }, ProgramOutput.Lines("sh", "-c", "echo \"$NOKRA_PROGRAM_OUTPUT_TEST\"")); }
        finally { Environment.SetEnvironmentVariable("NOKRA_PROGRAM_OUTPUT_TEST", null); }
    }
}
