/*
 * Follows a web or store address from the review request to the operating system. UrlOpenerTests
 * covers the address check, the start info built for each desktop, and what happens when a handler
 * is refused, missing or failing; a start delegate passed to the opener lets a test record or
 * replace the process. ReviewManagerTests puts a ReviewManager into an EngineHost whose UrlOpener
 * only records, and reads which address arrived. A handler's exit code is reported only after the
 * host has been stepped, so the tests that wait for it loop over Step until a deadline.
 */
using Nokra.Desktop;
using System.ComponentModel;
using System.Diagnostics;
using Nokra.Engine.Host;
using Nokra.Game.Ads;
using Nokra.Tests.Engine;
using Xunit;

namespace Nokra.Tests.Title;

public class UrlOpenerTests
{
    /// <summary>
    /// A scheme must start with a letter and be followed by a colon and at least one more
    /// character: "1market:x" fails on the digit, "market:" on the empty rest. Whitespace, line
    /// breaks and NUL are refused anywhere, while "&amp;", ";" and "|" pass, because the Unix
    /// handlers get the address as one argument.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=jp.nokra.adventure", true)]
    [InlineData("https://example.org/a?b=c&d=e;f|g", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("-h", false)]                       // would reach xdg-open as an option
    [InlineData("--help:x", false)]
    [InlineData("", false)]
    [InlineData("market", false)]                   // no scheme
    [InlineData(":details", false)]
    [InlineData("market:", false)]
    [InlineData("1market:x", false)]
    [InlineData("mar ket://x", false)]
    [InlineData("market://x y", false)]
    [InlineData("market://x\ny", false)]
    [InlineData("market://x\0", false)]
    [InlineData("ma$ket://x", false)]
    public void Only_plain_addresses_are_handed_over(string url, bool openable)
        => Assert.Equal(openable, SystemUrlOpener.IsOpenableAddress(url));

    [Theory]
    [InlineData(SystemUrlOpener.Desktop.Linux, "xdg-open")]
    [InlineData(SystemUrlOpener.Desktop.MacOS, "open")]
    public void Unix_handlers_start_without_a_shell_with_the_address_as_one_argument(SystemUrlOpener.Desktop desktop, string handler)
    {
        // A shell would act on the $( ), the backticks, the ";" and the "|", so any quoting or
        // splitting on the way would show as a difference here.
        const string url = "https://example.org/?q=$(touch x)&r=`id`;s|t";
        var info = SystemUrlOpener.StartInfoFor(desktop, url);
        Assert.Equal(handler, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList.ToArray());
        // Process.Start throws when both Arguments and ArgumentList are filled, so the string form
        // has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Windows_uses_the_shell_association_of_the_address()
    {
        // With UseShellExecute the address itself is the FileName and Windows looks up the program
        // registered for its scheme, which leaves nothing to pass as an argument.
        var info = SystemUrlOpener.StartInfoFor(SystemUrlOpener.Desktop.Windows, "market://details?id=a.b");
        Assert.Equal("market://details?id=a.b", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_is_logged()
    {
        using var e = new EngineHost();
        var started = new List<ProcessStartInfo>();
        // The delegate stands where the process would be started; an empty list afterwards proves
        // that the address was turned down before that step.
        var opener = new SystemUrlOpener(SystemUrlOpener.Desktop.Linux, i => { started.Add(i); return null; });
        Assert.False(opener.Open("--version"));
        Assert.Empty(started);
        Assert.True(e.Host.LogContains("Not opening '--version'"));
    }

    [Fact]
    public void A_missing_handler_is_logged_and_reported_as_not_opened()
    {
        using var e = new EngineHost();
        // Process.Start throws this exception when the executable does not exist. Open has to turn
        // it into a false result and a log line that names the handler.
        var opener = new SystemUrlOpener(SystemUrlOpener.Desktop.Linux, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("market://details?id=a.b"));
        Assert.True(e.Host.LogContains("Cannot open market://details?id=a.b: xdg-open could not be started"));
    }

    [Fact]
    public void A_handler_that_fails_is_logged_on_the_game_thread()
    {
        // The path of the program differs between systems; where neither exists, and on Windows,
        // the test returns without checking anything.
        var falseBin = new[] { "/bin/false", "/usr/bin/false" }.FirstOrDefault(File.Exists);
        if (falseBin == null || OperatingSystem.IsWindows()) return;
        using var e = new EngineHost();
        ProcessStartInfo? asked = null;
        // stands in for a handler that finds no application for the address (exits non-zero)
        var opener = new SystemUrlOpener(SystemUrlOpener.Desktop.Linux, i => { asked = i; return Process.Start(falseBin); });
        // Open answers true because the handler did start; its exit code is known only later.
        Assert.True(opener.Open("market://details?id=a.b"));
        Assert.Equal("xdg-open", asked!.FileName);
        var until = DateTime.UtcNow.AddSeconds(20);
        // The log line needs both the process to end and the host to step, so the loop does a
        // little of each. The 20 seconds turn a lost message into a failed assertion instead of an
        // endless wait.
        while (!e.Host.LogContains("xdg-open ended with code") && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            e.Host.Step();
        }
        Assert.True(e.Host.LogContains("Cannot open market://details?id=a.b: xdg-open ended with code 1"));
    }

    [Fact]
    public void A_handler_that_fails_later_tells_the_caller_on_the_game_thread()
    {
        var falseBin = new[] { "/bin/false", "/usr/bin/false" }.FirstOrDefault(File.Exists);
        if (falseBin == null || OperatingSystem.IsWindows()) return;
        using var e = new EngineHost();
        var opener = new SystemUrlOpener(SystemUrlOpener.Desktop.Linux, _ => Process.Start(falseBin));
        // This thread is the one that calls Step below, so an equal id in the callback shows that
        // the failure was handed over to the stepping thread.
        var thread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        Assert.True(((IUrlOpener)opener).Open("https://nokra.example/", () => calledOn = Environment.CurrentManagedThreadId));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (calledOn == null && DateTime.UtcNow < until) { Thread.Sleep(20); e.Host.Step(); }
        Assert.Equal(thread, calledOn);
    }
}

public class ReviewManagerTests
{
    /// <summary>
    /// At least two parts joined by single dots, each starting with a letter: "nokra" has one part,
    /// "jp..nokra" an empty one, and "jp.1nokra" starts a part with a digit. The "ö" shows that
    /// letters outside ASCII are refused.
    /// </summary>
    [Theory]
    [InlineData("jp.nokra.adventure", true)]
    [InlineData("com.example.my_game2", true)]
    [InlineData("nokra", false)]
    [InlineData("jp..nokra", false)]
    [InlineData("jp.nokra.", false)]
    [InlineData("jp.1nokra", false)]
    [InlineData("jp.nokra&x=1", false)]
    [InlineData("jp.nokra adventure", false)]
    [InlineData("jp.nökra", false)]
    [InlineData("", false)]
    public void The_application_id_must_be_a_plain_package_name(string id, bool ok)
        => Assert.Equal(ok, ReviewManager.IsPackageName(id));

    [Theory]
    [InlineData(true, "market://details?id=jp.nokra.adventure")] // a phone: its store's address
    [InlineData(false, "https://nokra.example/")]                 // a desktop: the game's page
    public void RequestReview_hands_the_platforms_address_to_the_opener(bool onPhone, string address)
    {
        using var e = new EngineHost();
        var opener = new RecordingUrlOpener();
        e.Host.UrlOpener = opener;
        var rm = e.Host.World.CreateRoot("ReviewManager").Add<ReviewManager>();
        // Both addresses are set in both cases, so picking the wrong one for the platform shows in
        // the recorded list.
        rm._androidID = "jp.nokra.adventure";
        rm._desktopPage = "https://nokra.example/";
        rm._onPhone = onPhone;
        Assert.False(rm.CanReviewInApp);
        int failed = 0;
        rm.RequestReview(() => failed++);
        Assert.Equal(new[] { address }, opener.Opened);
        Assert.Equal(0, failed);
    }

    [Theory]
    [InlineData("http://nokra.example/")]
    [InlineData("market://details?id=jp.nokra.adventure")]
    [InlineData("https://nokra.example/a b")]
    [InlineData("nokra.example")]
    public void A_desktop_page_that_is_not_a_plain_https_address_opens_nothing_and_counts_as_failed(string page)
    {
        using var e = new EngineHost();
        var opener = new RecordingUrlOpener();
        e.Host.UrlOpener = opener;
        var rm = e.Host.World.CreateRoot("ReviewManager").Add<ReviewManager>();
        rm._desktopPage = page;
        int failed = 0;
        // There is no Step before the checks, so the callback must run inside RequestReview
        // itself, and exactly once.
        rm.RequestReview(() => failed++);
        Assert.Empty(opener.Opened);
        Assert.Equal(1, failed);
        Assert.True(e.Host.LogContains("is not an https address"));
    }

    [Fact]
    public void A_bad_application_id_opens_nothing_and_is_logged()
    {
        using var e = new EngineHost();
        var opener = new RecordingUrlOpener();
        e.Host.UrlOpener = opener;
        var rm = e.Host.World.CreateRoot("ReviewManager").Add<ReviewManager>();
        // Placed after "id=" in the store address, this value would add a second id parameter.
        rm._androidID = "x&id=evil.app";
        rm._onPhone = true;
        rm.RequestReview();
        Assert.Empty(opener.Opened);
        Assert.True(e.Host.LogContains("is not a package name"));
    }
}
