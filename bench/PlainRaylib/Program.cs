// The floor for the window's test screen: the same font, picture and texts drawn straight with
// raylib at the same frame rate, with nothing of the game around them (no node tree, no layout,
// no rich-text parsing: the lines are broken by hand as the game breaks them).
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

string font = "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf";
string content = "content";
int frames = 300;
int fps = 30;
bool empty = false; // --empty: a bare window cleared each frame, the floor of any screen at that rate
// Arguments are read in pairs, a name and then its value, so --empty needs a value and only "1"
// turns it on. An unknown name is skipped together with its value, and a last name without a value
// is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--font": font = args[i + 1]; break;
        case "--content": content = args[i + 1]; break;
        case "--frames": frames = int.Parse(args[i + 1]); break;
        case "--fps": fps = int.Parse(args[i + 1]); break;
        case "--empty": empty = args[i + 1] == "1"; break;
    }
}

string[] paragraph =
{
    "森の奥深くへ進むと、古い石の門が現れた。「こ",
    "こから先は、帰らずの森だ。」と老人は言った。",
    "ちょっと待ってくれ、とシャーリーが叫ぶ。「地",
    "図によれば、この先に泉があるはずよ。」（もっ",
    "とも、その地図は百年も前のものだ。）旅人は剣",
    "を握りしめ、ゆっくりと一歩を踏み出した――Ｈ",
    "Ｐ１２０、ＭＰ３０、所持金３００ゴールド。",
};
(string text, Color colour)[] rich =
{
    ("赤い文字", new Color(255, 64, 64, 255)), ("と", Color.White), ("青い", new Color(64, 192, 255, 255)),
    ("金色の", new Color(255, 192, 0, 255)), ("文字", new Color(64, 192, 255, 255)), ("、", Color.White),
    ("エピック", new Color(154, 0, 255, 255)), ("の剣を手に", Color.White),
};
const string reveal = "敵は伝説の剣を落とした！　経験値１５を得た。";
string[] items = { "薬草", "毒消し", "鉄の剣", "革の鎧", "聖水", "松明", "地図", "金貨" };
string[] buttons = { "通常", "ハイライト", "押下", "無効" };
// Matched by index with the labels in `buttons`; the first colour also paints the fade button
// further down.
Color[] looks = { new(77, 128, 230, 255), new(128, 191, 255, 255), new(38, 64, 140, 255), new(115, 115, 115, 128) };

// LoadFontEx bakes glyphs just for the code points it is given, so text drawn below must have its
// characters in this string. A new label with a new character has to be added here too.
var all = string.Concat(paragraph) + string.Concat(rich.Select(r => r.text)) + "入れた！" + reveal + string.Concat(items) + string.Concat(buttons)
          + "ギャラリー　Nokraタップ：０回選択：なしまとめて薄くなるフェードキー：なしEsc・数字キー・ホイール・ドラッグを試せますBack/gallery_missing_picture０１２３４５６７８９．";
// Runes rather than chars, so that a surrogate pair would count as one code point; Distinct keeps
// a repeated character from being baked twice.
var codepoints = all.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Has to come before InitWindow, which reads the flag when it creates the window.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "PlainRaylib");
// Without this Esc would close the window and end the run early.
Raylib.SetExitKey(KeyboardKey.Null);
// EndDrawing waits to hold this rate, so the default 300 frames at 30 fps last about 10 s.
Raylib.SetTargetFPS(fps);
var fonts = new Dictionary<int, Font>();
// One atlas for each size in use, so text is drawn at the size it was baked. `Text` looks the size
// up in `fonts` and throws for one that isn't listed here. Loading needs the graphics context,
// hence after InitWindow.
foreach (var size in empty ? Array.Empty<int>() : new[] { 16, 18, 20, 22, 30 })
{
    var f = Raylib.LoadFontEx(font, size, codepoints, codepoints.Length);
    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
    fonts[size] = f;
}
var forest = empty ? default : Raylib.LoadTexture(Path.Combine(content, "Back", "forest.png"));
Raylib.SetTextureFilter(forest, TextureFilter.Bilinear);

void Text(string s, float x, float y, int size, Color c) => Raylib.DrawTextEx(fonts[size], s, new Vector2(x, y), size, 0, c);

var start = Stopwatch.StartNew();
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    // Animations follow elapsed time, not the frame number, so they move at the same speed at any
    // --fps.
    float t = (float)start.Elapsed.TotalSeconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 23, 36, 255));
    // The bare frame skips the rest of the loop body, so it must end the drawing and report by
    // itself.
    if (empty) { Raylib.EndDrawing(); ReportFirst(frame); continue; }
    Text("ギャラリー　Nokra", 130, 20, 30, Color.White);
    Raylib.DrawRectangle(20, 64, 500, 200, new Color(255, 255, 255, 15));
    Raylib.DrawRectangleLinesEx(new Rectangle(20, 64, 500, 200), 2, new Color(255, 255, 255, 64));
    for (int i = 0; i < paragraph.Length; i++) Text(paragraph[i], 20, 66 + i * 22 * 1.2f, 22, new Color(235, 235, 224, 255));
    float x = 20;
    foreach (var (s, c) in rich)
    {
        // Outline: eight black copies shifted by one pixel around the text, then the coloured one
        // on top. That is nine draws a part, 72 a frame for the eight parts.
        for (int dx = -1; dx <= 1; dx++) for (int dy = -1; dy <= 1; dy++) if (dx != 0 || dy != 0) Text(s, x + dx, 272 + dy, 22, Color.Black);
        Text(s, x, 272, 22, c);
        x += Raylib.MeasureTextEx(fonts[22], s, 22, 0).X;
    }
    Text("入れた！", 20, 298, 22, Color.White);
    // One more character every 0.06 s, then 30 steps of pause before it restarts. With 22
    // characters the cycle is 52 steps, about 3.1 s: step 20 shows 20 characters, step 40 is
    // capped at all 22.
    var shown = reveal[..Math.Min(reveal.Length, (int)(t / 0.06) % (reveal.Length + 30))];
    Text(shown, 20, 338, 20, Color.White);
    Text("タップ：０回", 20, 408, 18, new Color(204, 230, 255, 255));
    for (int b = 0; b < 4; b++)
    {
        Raylib.DrawRectangleRounded(new Rectangle(20 + 125 * b, 436, 115, 52), 0.38f, 8, looks[b]);
        var w = Raylib.MeasureTextEx(fonts[20], buttons[b], 20, 0).X;
        Text(buttons[b], 20 + 125 * b + (115 - w) / 2, 450, 20, Color.White);
    }
    Raylib.DrawRectangle(20, 500, 300, 240, new Color(255, 255, 255, 20));
    Raylib.BeginScissorMode(20, 500, 300, 240);
    // Six rows 40 px apart: the last runs from 702 to 738, just inside the clip's lower edge at
    // 740.
    for (int r = 0; r < 6; r++)
    {
        Raylib.DrawRectangle(24, 502 + r * 40, 292, 36, r % 2 == 0 ? new Color(64, 77, 115, 255) : new Color(51, 61, 92, 255));
        Text($"{(char)('１' + r)}．{items[r % items.Length]}", 34, 510 + r * 40, 18, Color.White);
    }
    Raylib.EndScissorMode();
    Raylib.DrawRectangleLinesEx(new Rectangle(20, 500, 300, 240), 2, new Color(255, 255, 255, 77));
    Text("選択：なし", 330, 504, 18, new Color(255, 242, 179, 255));
    Raylib.DrawRectangle(330, 540, 190, 20, new Color(51, 51, 51, 255));
    Raylib.DrawRectangle(330, 540, (int)(190 * (0.5f + 0.5f * MathF.Sin(t))), 20, new Color(230, 77, 64, 255));
    // Starts at the top and fills a full turn every 4 s; at t = 1 it spans -90 to 0, a quarter.
    Raylib.DrawCircleSector(new Vector2(365, 605), 35, -90, -90 + 360 * (t / 4 % 1), 48, new Color(77, 204, 128, 255));
    Raylib.DrawRectanglePro(new Rectangle(460, 600, 60, 60), new Vector2(30, 30), -(t * 45 % 360), new Color(242, 204, 77, 255));
    // Swings between about 25 and 255. The panel and its caption share the value, so they fade
    // together.
    var alpha = (byte)(255 * (0.55f + 0.45f * MathF.Cos(t * 1.3f)));
    Raylib.DrawRectangle(330, 650, 190, 90, new Color((byte)128, (byte)77, (byte)179, alpha));
    Text("まとめて薄くなる", 353, 686, 18, new Color((byte)255, (byte)255, (byte)255, alpha));
    Raylib.DrawRectangle(20, 752, 170, 106, new Color(107, 110, 120, 217));
    Raylib.DrawRectangleLinesEx(new Rectangle(20, 752, 170, 106), 2, new Color(209, 209, 219, 255));
    Text("Back/gallery_missing_picture", 24, 798, 16, new Color(242, 242, 247, 255));
    Raylib.DrawTexturePro(forest, new Rectangle(0, 0, forest.Width, forest.Height), new Rectangle(200, 752, 181, 106), Vector2.Zero, 0, Color.White);
    Raylib.DrawRectangleRounded(new Rectangle(395, 779, 115, 52), 0.38f, 8, looks[0]);
    Text("フェード", 412, 793, 20, Color.White);
    Text("キー：なし", 20, 884, 18, new Color(179, 179, 191, 255));
    Text("Esc・数字キー・ホイール・ドラッグを試せます", 20, 920, 16, new Color(153, 153, 166, 255));
    Raylib.EndDrawing();
    ReportFirst(frame);
}
// Fonts and texture are released while the window's graphics context still exists; CloseWindow
// destroys it.
foreach (var f in fonts.Values) Raylib.UnloadFont(f);
Raylib.UnloadTexture(forest);
Raylib.CloseWindow();

// the same line as the game's NOKRA_REPORT_FIRST_FRAME: wall time since the process started and the
// CPU it had used by then, so run.sh can take the start-up out of the CPU per second
static void ReportFirst(int frame)
{
    // Called after EndDrawing on both paths, so the figures include window creation, loading and
    // the whole first frame.
    if (frame != 0) return;
    var p = Process.GetCurrentProcess();
    Console.Error.WriteLine($"first frame after {(DateTime.Now - p.StartTime).TotalMilliseconds:F0} ms, CPU {p.TotalProcessorTime.TotalMilliseconds:F0} ms");
}
