using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Activities;

/// <summary>
/// The activity pages' start: the one scene past the first guides, with every page guide
/// marked seen unless the test wants them, and ads skipped (ad-free record) unless it says otherwise.
/// </summary>
public static class ActivityScene
{
    public const string Pages = UiScene.Pages;

    public static UiScene Start(bool guides = false, bool adFree = true, bool loggedIn = true, FakeGiftCodes? giftCodes = null)
    {
        var scene = UiScene.Create(random: new ScriptedRandom(), giftCodes: giftCodes, loggedIn: loggedIn).StartPastGuides();
        if (!guides) scene.Player.MyPopGuideList!.AddRange(new[] { "lc", "qy", "firend" });
        scene.Player.IsAdFree = adFree;
        return scene;
    }
}
