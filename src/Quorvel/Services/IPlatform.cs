namespace Quorvel.Services;

/// <summary>What the operating system does for the game: opening addresses and quitting.</summary>
public interface IPlatform
{
    /// <summary>Opens an address (web page, deep link) in another program; false with the reason when it could not.</summary>
    bool OpenUrl(string url, out string? error);

    /// <summary>Asks the host to close after the current frame; the host saves first.</summary>
    void Quit();

    /// <summary>Whether this desktop has a file manager to show a folder in.</summary>
    bool CanOpenFolder => false;

    /// <summary>Shows a folder (a whole path to one that exists) in the desktop's file manager; false with the reason when it could not.</summary>
    bool OpenFolder(string path, out string? error)
    {
        error = "no file manager here";
        return false;
    }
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
