using Quorvel.Core;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The effect of a piece after its level and stars.</summary>
    public double GetEquipmentFinalEffect(double Effect, int Level, int Star) =>
        GameHelper.Round2((1 + 0.2 * Level) * Effect * Math.Pow(1.2, Star));
}
