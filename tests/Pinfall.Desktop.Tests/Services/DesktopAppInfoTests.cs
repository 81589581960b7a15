/*
 * Checks DesktopAppInfo: the version and package it reports, and how OpenUrl hands an address to
 * each desktop. The launcher is passed in as a delegate, so the tests record the ProcessStartInfo
 * that would have been started and choose whether the start succeeds. An address is checked first,
 * then turned into a start for the given desktop; a refusal or a failed start ends in one warning.
 * No browser or other program is run.
 */
using System.Diagnostics;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;
using static Pinfall.Desktop.Services.DesktopAppInfo;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>Opening the store page on each desktop, with the opener recorded instead of started.</summary>
public sealed class DesktopAppInfoTests : IDisposable
{
    private readonly StringWriter lines = new();
    private readonly List<ProcessStartInfo> started = new();

    /// <summary>
    /// The desktop is given and not detected, so each platform's path runs on any machine.
    /// Returning false from the delegate plays the part of an opener that is not installed.
    /// </summary>
    private DesktopAppInfo On(DesktopKind desktop, bool openerExists = true)
        => new(new DiagnosticLog(lines), info =>
        {
            started.Add(info);
            return openerExists;
        }, desktop);

    public void Dispose() => lines.Dispose();

    private string[] Warnings => lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void It_is_this_build_without_build_metadata_and_the_game_s_package()
    {
        DesktopAppInfo app = On(DesktopKind.Linux);

        Assert.Equal(AppVersion.Current, app.Version);
        // In semantic versioning a plus sign begins the build metadata.
        Assert.DoesNotContain('+', app.Version);
        Assert.Equal(AppVersion.PackageIdentifier, app.PackageIdentifier);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "xdg-open")]
    [InlineData(DesktopKind.MacOS, "open")]
    public void On_linux_and_macos_the_opener_gets_the_address_as_its_one_argument_with_no_shell(DesktopKind desktop, string opener)
    {
        // Holds characters a shell would act on: an ampersand, a semicolon, a command substitution
        // and backquotes. They must arrive unchanged as one argument.
        const string url = "https://example.com/store?id=io.pinfall.game&q=$(touch x);echo `id`";

        On(desktop).OpenUrl(url);

        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal(opener, info.FileName);
        Assert.Equal([url], info.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments; Process.Start throws if both
        // are filled.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
        Assert.Empty(lines.ToString());
    }

    [Fact]
    public void On_windows_the_shell_opens_the_address_with_its_associated_browser()
    {
        On(DesktopKind.Windows).OpenUrl("http://example.com/");

        ProcessStartInfo info = Assert.Single(started);
        // With UseShellExecute the file name may be an address, and Windows looks up the program
        // for it, so there are no arguments to pass.
        Assert.Equal("http://example.com/", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    /// <summary>
    /// The rows cover other schemes, an option in place of an address, a missing scheme, empty
    /// text, and an https address with a line break inside. Each must be stopped before the
    /// launcher is called.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=io.pinfall.game")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.com/store")]
    [InlineData("")]
    [InlineData("https://example.com/\n--new-window")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_with_one_warning(string url)
    {
        On(DesktopKind.Linux).OpenUrl(url);

        Assert.Empty(started);
        Assert.Contains("only http and https", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, true)]
    [InlineData(DesktopKind.Other, false)]
    public void A_desktop_with_no_opener_prints_one_warning(DesktopKind desktop, bool tried)
    {
        On(desktop, openerExists: false).OpenUrl("https://example.com/");

        // Linux has an opener to try, so one start is recorded and fails. DesktopKind.Other has
        // none, so the launcher is not called, but the player gets the same warning.
        Assert.Equal(tried ? 1 : 0, started.Count);
        Assert.Contains("no program to open addresses", Assert.Single(Warnings), StringComparison.Ordinal);
    }
}
