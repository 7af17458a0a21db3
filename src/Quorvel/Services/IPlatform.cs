namespace Quorvel.Services;

/// <summary>What the operating system does for the game: opening addresses and quitting.</summary>
public interface IPlatform
{
    /// <summary>Opens an address (web page, deep link) in another program; false with the reason when it could not.</summary>
    bool OpenUrl(string url, out string? error);

    /// <summary>Asks the host to close after the current frame; the host saves first.</summary>
    void Quit();
}

/// <summary>Does nothing: the headless stand-in.</summary>
public sealed class NullPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public int QuitRequests { get; private set; }

    public bool OpenUrl(string url, out string? error)
    {
        Opened.Add(url);
        error = null;
        return true;
    }

    public void Quit() => QuitRequests++;
}
