namespace Quorvel.Core;

/// <summary>
/// What a bag, shop or attribute action did. A refused action changed nothing; either way
/// <see cref="Message"/> is the toast the screen shows (empty when there is none).
/// </summary>
public readonly record struct ItemActionResult(bool Done, string Message)
{
    public static ItemActionResult Refused(string message) => new(false, message);

    public static ItemActionResult Ok(string message = "") => new(true, message);
}
