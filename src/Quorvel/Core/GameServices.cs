using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quorvel.Core;

/// <summary>
/// The seams of a game context. The running game uses the defaults; each test builds its own
/// set, so tests never share a context and may run side by side.
/// </summary>
public sealed class GameServices
{
    public IRandomSource Random { get; init; } = new SystemRandomSource();
    public IDeviceClock DeviceClock { get; init; } = DefaultClock;
    public IRunClock RunClock { get; init; } = DefaultClock;
    public ICatalogueSource Catalogues { get; init; } = EmbeddedCatalogueSource.Instance;
    public ISaveStorage SaveStorage { get; init; } = new FileSaveStorage(DataFolder.Default);
    public ISaveSerializer Serializer { get; init; } = MessagePackSaveSerializer.Instance;
    public IToastSink Toasts { get; init; } = NullToastSink.Instance;
    public ILogger Logger { get; init; } = NullLogger.Instance;
    public GameSettings Settings { get; init; } = Config.Settings;

    /// <summary>Saves are written by a background writer, off the frame thread (the desktop game).</summary>
    public bool SaveInBackground { get; init; }

    /// <summary>
    /// With the background writer: the record's copy for it is made on another core between the
    /// tree's updates, the host saying when its update is done (<see cref="GameSaveFile.HandOver"/>)
    /// and waiting for the copy before anything may change the record again (<see cref="GameSaveFile.AwaitCopy"/>).
    /// </summary>
    public bool SaveCopiedBetweenUpdates { get; init; }

    private static readonly SystemClock DefaultClock = new();
}
