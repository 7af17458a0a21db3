namespace Quorvel.Ui.Kit;

/// <summary>
/// Colours by role. Layouts name roles ("panel", "accent", "text" ...) so one palette dresses
/// every screen; a value starting with '#' is taken as a literal colour.
/// </summary>
public sealed class UiPalette
{
    private readonly Dictionary<string, UiColor> _roles = new(StringComparer.Ordinal);

    public void Set(string role, UiColor color) => _roles[role] = color;

    public bool TryGet(string role, out UiColor color) => _roles.TryGetValue(role, out color);

    /// <summary>Every role and its colour, in no particular order.</summary>
    public IEnumerable<KeyValuePair<string, UiColor>> Roles => _roles;

    /// <summary>A role or "#RRGGBB[AA]"; unknown names resolve to the fallback so a typo never crashes a screen.</summary>
    public UiColor Resolve(string? roleOrHtml, UiColor fallback)
    {
        if (string.IsNullOrEmpty(roleOrHtml)) return fallback;
        if (roleOrHtml[0] == '#') return UiColor.TryParseHtml(roleOrHtml, out var c) ? c : fallback;
        return _roles.TryGetValue(roleOrHtml, out var r) ? r : fallback;
    }
}
