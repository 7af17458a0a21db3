using Quorvel.Core;

namespace Quorvel.Tests.Support;

/// <summary>The shared starts of rule tests: a game whose draws the test scripts, and the record's bytes to compare.</summary>
internal static class Scripted
{
    /// <summary>A new game with a scripted random source; the draws of starting it (the industry factors) are forgotten.</summary>
    public static (TestGame Game, ScriptedRandom Random) NewGame(ICatalogueSource? catalogues = null, ManualClock? clock = null)
    {
        var random = new ScriptedRandom();
        var game = TestGame.Create(random: random, catalogues: catalogues, clock: clock);
        random.Draws.Clear();
        return (game, random);
    }

    /// <summary>The record as saved: equal bytes before and after mean a refused action changed nothing.</summary>
    public static byte[] Snapshot(TestGame game) => MessagePackSaveSerializer.Instance.Serialize(game.Player);

    public static byte[] Snapshot(UiScene scene) => Snapshot(scene.Game);
}
