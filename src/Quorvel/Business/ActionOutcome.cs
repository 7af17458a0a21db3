namespace Quorvel.Core;

/// <summary>
/// What a player action did: whether it went through, and the toast that tells the player
/// (a refusal's reason, or the success message; empty when nothing is to be said).
/// </summary>
public readonly record struct ActionOutcome(bool Ok, string Message)
{
    public static ActionOutcome Done(string message = "") => new(true, message);

    public static ActionOutcome Refused(string message) => new(false, message);
}
