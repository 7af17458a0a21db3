namespace Quorvel.Desktop;

/// <summary>
/// The few audio calls the game makes, so the rules of when to play (the audio switch, the
/// volumes, a missing device) are tested without a sound card. Handles are the device's own.
/// </summary>
internal interface IAudioDevice
{
    /// <summary>Opens the output; false when there is none.</summary>
    bool Open();

    /// <summary>A handle for the effect in the file, or -1 when it cannot be read.</summary>
    int LoadSound(string path);

    void PlaySound(int sound, float volume);

    /// <summary>Prepares the looping music stream; false when the file cannot be read.</summary>
    bool LoadMusic(string path);

    void StartMusic(float volume);
    void PauseMusic();
    void SetMusicVolume(float volume);

    /// <summary>Refills the music stream's buffers; called every frame while it plays.</summary>
    void FeedMusic();

    void Close();
}
