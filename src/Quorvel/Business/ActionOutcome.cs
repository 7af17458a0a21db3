namespace Quorvel.Core;

/// <summary>
/// What a player action did: whether it went through, and the toast that tells the player
/// (a refusal's reason, or the success message; empty when nothing is to be said). A refused
/// action changed nothing. Every action of the game answers with this, or with
/// <see cref="ActionOutcome{T}"/> when it hands a value back.
/// </summary>
public readonly record struct ActionOutcome(bool Ok, string Message)
{
    public static ActionOutcome Done(string message = "") => new(true, message);

    public static ActionOutcome Refused(string message) => new(false, message);
}

/// <summary>An action's outcome with what it hands back (the gain of a claim, the reward of an adventure).</summary>
public readonly record struct ActionOutcome<T>(bool Ok, string Message, T Value)
{
    public static ActionOutcome<T> Done(T value, string message = "") => new(true, message, value);

    public static ActionOutcome<T> Refused(string message) => new(false, message, default!);

    public static implicit operator ActionOutcome(ActionOutcome<T> outcome) => new(outcome.Ok, outcome.Message);
}
