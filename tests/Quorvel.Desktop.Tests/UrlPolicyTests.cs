/*
 * Checks, without opening a window, which addresses the game agrees to open, how the platform
 * object answers a refused address and a quit request, and which file a picture name stands for.
 * The address and path rules are called directly as static methods, while the platform tests build
 * a DesktopPlatform with a silent logger.
 */
namespace Quorvel.Desktop.Tests;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://www.taptap.cn/app/123456")]
    [InlineData("http://example.com/group?id=1&x=2")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("taptap://taptap.com/app?app_id=123456&source=outer")]
    [InlineData("tapsdk://open")]
    public void Web_and_store_addresses_are_opened(string url)
    {
        Assert.True(UrlPolicy.IsOpenable(url, out var reason), reason);
    }

    /// <summary>
    /// The second value is a fragment that must occur in the reason, not the whole text, so wording
    /// around it may change. A forbidden scheme is quoted back, while a path, an option or a bare
    /// host name is told that the scheme is the trouble.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("file:///etc/passwd", "'file:'")]
    [InlineData("/usr/bin/xterm", "scheme")]
    [InlineData("~/script.sh", "scheme")]
    [InlineData("www.example.com", "scheme")]
    [InlineData("javascript:alert(1)", "'javascript:'")]
    [InlineData("smb://server/share", "'smb:'")]
    [InlineData("--help", "scheme")]
    [InlineData("https://x.com/a b", "spaces")]
    [InlineData("https://x.com/\n--version", "control")]
    [InlineData("https:///path-only", "absolute")]
    public void Anything_else_is_refused_with_the_reason(string? url, string reason)
    {
        Assert.False(UrlPolicy.IsOpenable(url, out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_refused_address_never_reaches_the_opener()
    {
        var platform = new DesktopPlatform(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.False(platform.OpenUrl("file:///etc/passwd", out var error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// The test process itself survives Quit and goes on to read the flag, which must start out
    /// false.
    /// </summary>
    [Fact]
    public void Quit_is_only_a_request_the_frame_loop_reads()
    {
        var platform = new DesktopPlatform(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.False(platform.QuitRequested);
        platform.Quit();
        Assert.True(platform.QuitRequested);
    }
}

public class PicturePathTests
{
    [Theory]
    [InlineData("qy1", "/game/assets/images/qy1.png")]
    [InlineData("奇遇/背景1", "/game/assets/images/奇遇/背景1.png")]
    public void A_plain_name_is_a_png_inside_the_images_folder(string name, string path)
    {
        Assert.Equal(path, PictureLibrary.PathOf("/game/assets/images", name));
    }

    /// <summary>
    /// Names such as a//b and ./x would stay inside the folder, yet they too must give null: the
    /// form of the name counts, not just where it ends up.
    /// </summary>
    [Theory]
    [InlineData("../../secret")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData(@"..\x")]
    [InlineData("./x")]
    public void A_name_reaching_outside_the_folder_has_no_file(string name)
    {
        Assert.Null(PictureLibrary.PathOf("/game/assets/images", name));
    }
}
