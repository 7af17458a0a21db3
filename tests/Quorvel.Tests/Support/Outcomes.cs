using Quorvel.Core;

namespace Quorvel.Tests.Support;

/// <summary>Reads an action's outcome as the refusal it shows: null when the action went through.</summary>
internal static class Outcomes
{
    public static string? Refusal(this ActionOutcome outcome) => outcome.Ok ? null : outcome.Message;

    public static string? Refusal<T>(this ActionOutcome<T> outcome) => outcome.Ok ? null : outcome.Message;
}
