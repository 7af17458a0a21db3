using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Options;

/// <summary>
/// The system page's 声音 (kept in the record) and the settings pop-up's 音效 and 音乐 (kept in
/// settings.json) show one sound state, whichever is pressed, and the next start shows it too.
/// </summary>
public sealed class SoundStateTests : IDisposable
{
    private const string System = UiScene.Pages + "系统面板/";
    private const string Sound = System + PageSystemController.AudioButtonPath;
    private const string Pop = "弹出框/设置弹出框/";
    private const string Rows = Pop + "内容/";

    private readonly JsonSettingsStore _store = new();

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData("声音", "关关关")]
    [InlineData("声音 音效", "开开关")]
    [InlineData("声音 音乐", "开关开")]
    [InlineData("音效 音乐", "关关关")]
    [InlineData("音效 音乐 声音", "开开开")]
    [InlineData("声音 声音", "开开开")]
    [InlineData("音乐 声音 声音", "开开关")]
    [InlineData("音效 音效 声音", "关关关")]
    public void Both_places_show_one_sound_state_and_the_next_start_shows_it_again(string presses, string shown)
    {
        var s = UiScene.Create(options: new UiScene.Options(SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        foreach (var press in presses.Split(' '))
        {
            if (press == "声音")
            {
                if (s.OpenPopups.Count > 0) s.Press(Pop + "标题区域/关闭按钮");
                s.Tap(Sound);
            }
            else
            {
                if (s.OpenPopups.Count == 0) s.Tap(System + SystemOptionsButtons.GroupPath + "设置按钮");
                s.Tap(Rows + press + "/开关");
            }
        }
        Assert.Equal(shown, Shown(s));

        // What the player hears is what both places say.
        Assert.Equal((shown[1] == '开', shown[2] == '开'), (SettingsActions.EffectsHeard(s.Context), SettingsActions.MusicHeard(s.Context)));

        s.App.Shutdown();
        var next = UiScene.Create(game: s.Game.Restart(settings: _store.ReadBack()), options: new UiScene.Options(SettingsStore: _store)).StartGame();
        next.Open("系统");
        Assert.Equal(shown, Shown(next));
    }

    [Fact]
    public void The_system_page_follows_a_change_made_in_the_pop_up_while_it_lies_beneath()
    {
        var s = UiScene.Create(options: new UiScene.Options(SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        s.Tap(System + SystemOptionsButtons.GroupPath + "设置按钮");

        s.Tap(Rows + "音效/开关");
        s.Tap(Rows + "音乐/开关");

        Assert.Equal(PageSystemController.AudioOff, s.Text(Sound + "/文本"));
        // The record's switch was never pressed; only the two kinds are off.
        Assert.True(s.Player.IsAudioOn);
    }

    /// <summary>声音, 音效, 音乐 as 开 or 关, the pop-up opened to read its two and closed again.</summary>
    private static string Shown(UiScene s)
    {
        var sound = s.Text(Sound + "/文本") switch
        {
            PageSystemController.AudioOn => "开",
            PageSystemController.AudioOff => "关",
            var other => throw new Xunit.Sdk.XunitException("声音 shows " + other),
        };
        var opened = s.OpenPopups.Count == 0;
        if (opened) s.Tap(System + SystemOptionsButtons.GroupPath + "设置按钮");
        var shown = sound + s.Text(Rows + "音效/开关/文本") + s.Text(Rows + "音乐/开关/文本");
        if (opened) s.Press(Pop + "标题区域/关闭按钮");
        return shown;
    }
}
