namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// Whether there is progress on disk to lose: the save or its backup, which a start reads
    /// the game from. Asked before anything is loaded; a save still being written lands first.
    /// </summary>
    public bool HasSavedProgress()
    {
        GameSave?.Flush();
        var storage = _services.SaveStorage;
        return storage.Exists(GameSaveFile.SaveName) || storage.Exists(GameSaveFile.SaveName + GameSaveFile.BackupSuffix);
    }
}
