/*
 * Presses the export button on the system page and checks what the player is told: a result pop-up
 * with folder, file name and clipboard state, or toasts when no file could be written. Scene
 * starts the game on a chosen storage, opens that page and clears the toasts, so each test begins
 * one tap before the export. The cases differ by storage, by a clipboard that is present or
 * missing, and by how the fake platform's file manager behaves. Real files go into a temporary
 * folder that Dispose removes.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public sealed class ExportResultTests : IDisposable
{
    private const string Export = UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "导出按钮";
    private const string Pop = "弹出框/导出结果弹出框/";

    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own folder and can expect
    /// exactly one export in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-export-").FullName;
    private readonly List<string> _clipboard = new();

    /// <summary>
    /// Recursive, because the folder holds exported files and, in one test, a deep chain of
    /// subfolders.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Without a storage, saves go to the temporary folder. The arrange action is handed to Create,
    /// so platform settings are given before the page opens. Toasts are cleared last, after opening
    /// the page, so those read later belong to the export.
    /// </summary>
    private UiScene Scene(ISaveStorage? storage = null, bool clipboard = true, Action<UiScene>? arrange = null)
    {
        var s = UiScene.Create(storage: storage ?? new FileSaveStorage(_dir), arrange: arrange).StartPastGuides();
        if (clipboard) s.Root.ClipboardWriter = _clipboard.Add;
        s.Open("系统");
        s.ClearToasts();
        return s;
    }

    [Fact]
    public void The_result_stays_with_the_whole_folder_and_the_file_name_and_opens_that_folder()
    {
        var s = Scene();

        s.Tap(Export);
        s.Run(10);

        var file = Assert.Single(Directory.GetFiles(_dir, SaveTransfer.ExportPrefix + "*.txt"));
        Assert.Equal(["导出结果弹出框"], s.OpenPopups);
        // The clipboard text is checked together with the names because the export does both: it
        // writes the file and copies the save.
        Assert.Equal((_dir, Path.GetFileName(file), PopExportController.Copied),
            (s.Text(Pop + PopExportController.FolderPath), s.Text(Pop + PopExportController.FileNamePath), s.Text(Pop + PopExportController.ClipboardPath)));
        Assert.Empty(s.Toasts);
        // The folder shown is where the file is: the path put together again finds it.
        Assert.True(File.Exists(Path.Combine(s.Text(Pop + PopExportController.FolderPath), s.Text(Pop + PopExportController.FileNamePath))));

        s.Tap(Pop + PopExportController.OpenButtonPath);

        Assert.Equal([_dir], s.Platform.FoldersOpened);
        Assert.Equal(PopExportController.Opened, s.Text(Pop + PopExportController.StatusPath));
        s.Tap(Pop + "标题区域/关闭按钮");
        Assert.Empty(s.OpenPopups);
    }

    [Fact]
    public void Without_a_file_manager_the_button_is_off_and_says_where_to_look_instead()
    {
        var s = Scene(arrange: a => a.Platform.HasFileManager = false);

        s.Tap(Export);
        // Tapped although it is off: the empty FoldersOpened below proves that the tap has no
        // effect.
        s.Tap(Pop + PopExportController.OpenButtonPath);

        Assert.False(s.Find(Pop + PopExportController.OpenButtonPath).Button!.Interactable);
        Assert.Empty(s.Platform.FoldersOpened);
        Assert.Equal(PopExportController.NoFileManager, s.Text(Pop + PopExportController.StatusPath));
        Assert.Equal(_dir, s.Text(Pop + PopExportController.FolderPath));
    }

    [Fact]
    public void A_file_manager_that_fails_and_a_clipboard_that_refuses_are_both_said()
    {
        // Leaves ClipboardWriter unassigned and makes the platform's calls fail, so one export
        // meets both failures and each must appear in its own text.
        var s = Scene(clipboard: false, arrange: a => a.Platform.Fail = true);

        s.Tap(Export);
        s.Tap(Pop + PopExportController.OpenButtonPath);

        Assert.Equal((PopExportController.NotCopied, PopExportController.NotOpened),
            (s.Text(Pop + PopExportController.ClipboardPath), s.Text(Pop + PopExportController.StatusPath)));
    }

    [Fact]
    public void An_export_that_wrote_no_file_opens_no_result_and_says_so_beside_the_clipboard()
    {
        // Memory storage has no folder to write into. The clipboard copy must still happen once,
        // and the two toasts come in this order.
        var s = Scene(storage: new MemorySaveStorage());

        s.Tap(Export);

        Assert.Empty(s.OpenPopups);
        Assert.Equal([GameGlobalContext.ExportNoFolder, SystemOptionsButtons.Copied], s.Toasts);
        Assert.Single(_clipboard);
    }

    [Fact]
    public void A_deep_folder_steps_its_text_down_until_the_whole_path_fits_its_box()
    {
        // The 24 names and their separators alone make 205 characters, too long for the path to
        // fit at its usual size.
        var deep = Path.Combine(_dir, string.Join(Path.DirectorySeparatorChar, Enumerable.Range(0, 24).Select(i => "folder" + i)));
        var s = Scene(storage: new FileSaveStorage(deep));

        s.Tap(Export);
        // The text size and line positions are read after a frame, once the new pop-up has been
        // laid out.
        s.Frame(1);

        var path = s.Find(Pop + PopExportController.FolderPath);
        Assert.Equal(deep, path.Text!.Value);
        Assert.True(path.Text.Size < 18);
        // Picks the path's drawn lines by size and by position; the 1-unit inset keeps a line that
        // starts exactly on the box's edge from being missed.
        var lines = s.Root.DrawList().Where(c => c.Kind == Quorvel.Ui.Kit.DrawKind.Text && c.Size == path.Text.Size
            && path.Bounds.Contains(c.Rect.X + 1, c.Rect.Y + 1)).ToList();
        // Joining the lines gives back the full path, so wrapping neither dropped a character nor
        // cut the end off.
        Assert.Equal(deep, string.Concat(lines.Select(l => l.Value)));
        Assert.All(lines, l => Assert.True(l.Rect.Bottom <= path.Bounds.Bottom + 0.01f, "a line below the box"));
    }
}
