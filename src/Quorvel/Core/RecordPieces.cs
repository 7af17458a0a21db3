using System.Collections;
using System.Runtime.CompilerServices;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The long lists of the save writer's copy, whether each came through the last copy unchanged,
/// and where its bytes lie in the save last written. A late game is tens of thousands of
/// employees and shops that the day's rules at rest never touch, and serializing them again
/// every few seconds was most of what the game cost while the player was away: an unchanged
/// list is read back from the last save instead (<see cref="SaveStreamWriter.Splice"/>), its
/// bytes checked against the hash they were written with.
/// </summary>
internal sealed class RecordPieces : ICopyNotes
{
    /// <summary>Shorter lists are written as they are: looking them up costs about what they cost to write.</summary>
    public const int From = 512;

    // Beside the copy it describes, and gone with it.
    private static readonly ConditionalWeakTable<GameFileModel, RecordPieces> Kept = new();

    private readonly object _gate = new();
    private readonly List<Piece> _pieces = new();

    /// <summary>The pieces of an earlier copy about to be written into, made the first time.</summary>
    public static RecordPieces For(GameFileModel copy) => Kept.GetValue(copy, static _ => new RecordPieces());

    /// <summary>The pieces noted while a new copy was made, kept beside it.</summary>
    public static void Attach(GameFileModel copy, RecordPieces pieces) => Kept.AddOrUpdate(copy, pieces);

    /// <summary>The pieces of a copy, or null for a record that is no writer's copy.</summary>
    public static RecordPieces? Of(GameFileModel record) => Kept.TryGetValue(record, out var pieces) ? pieces : null;

    /// <summary>Whether a save failed only because a piece's bytes in the last save were not what they were written as.</summary>
    public static bool IsStale(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is StalePieceException) return true;
        return false;
    }

    /// <summary>A copy into the copy begins: every list will be noted again.</summary>
    public void BeginCopy()
    {
        lock (_gate)
        {
            // A copy that never ended may have left a list half copied: none is passed over.
            if (_copying) ForgetSources();
            _copying = true;
            foreach (var piece in _pieces) piece.Seen = false;
        }
    }

    private bool _copying;

    public bool Unmoved(IList copy, IList source, long sets)
    {
        lock (_gate)
        {
            if (Locate(copy) is not { Sources: { } sources } piece || piece.Sets != sets || sources.Length != source.Count) return false;
            for (var i = 0; i < sources.Length; i++)
                if (!ReferenceEquals(sources[i], source[i])) return false;
            return true;
        }
    }

    public void Remember(IList copy, IList source, long sets)
    {
        lock (_gate)
        {
            if (Locate(copy) is not { } piece) return;
            var sources = piece.Sources is { } kept && kept.Length == source.Count ? kept : new object?[source.Count];
            source.CopyTo(sources, 0);
            piece.Sources = sources;
            piece.Sets = sets;
        }
    }

    private void ForgetSources()
    {
        foreach (var piece in _pieces) piece.Sources = null;
    }

    public void Noted(IList list, bool changed)
    {
        if (list.Count < From) return;
        lock (_gate)
        {
            var piece = Locate(list);
            if (piece == null) _pieces.Add(piece = new Piece(list));
            // A list new to the copy was never written from here, so it counts as changed.
            else piece.Unchanged = !changed;
            piece.Seen = true;
        }
    }

    /// <summary>The copy is done: lists it no longer holds are forgotten.</summary>
    public void EndCopy()
    {
        lock (_gate)
        {
            _pieces.RemoveAll(p => !p.Seen);
            _copying = false;
        }
    }

    /// <summary>The piece of a list the copy holds, or null.</summary>
    public Piece? Find(IList list)
    {
        lock (_gate) return Locate(list);
    }

    /// <summary>Whether the next write will copy a list from the last save: it is worth writing over an older one.</summary>
    public bool KeepsAny
    {
        get
        {
            lock (_gate)
                foreach (var piece in _pieces)
                    if (piece.Unchanged && piece.Landed != null) return true;
            return false;
        }
    }

    /// <summary>A write of the copy begins; the ranges it records are its own.</summary>
    public void BeginWrite()
    {
        lock (_gate)
            foreach (var piece in _pieces) piece.Written = null;
    }

    /// <summary>The write became the save: its ranges are where the pieces now lie.</summary>
    public void Landed()
    {
        lock (_gate)
            foreach (var piece in _pieces)
            {
                piece.Landed = piece.Written;
                piece.Written = null;
            }
    }

    /// <summary>Nothing is known of the last save any more (a failed write, a mended copy, a save changed on disk).</summary>
    public void Forget()
    {
        lock (_gate)
        {
            // A copy mended after it was made no longer holds what its source does.
            ForgetSources();
            foreach (var piece in _pieces)
            {
                piece.Unchanged = false;
                piece.Landed = null;
                piece.Written = null;
            }
        }
    }

    private Piece? Locate(IList list)
    {
        foreach (var piece in _pieces)
            if (ReferenceEquals(piece.List, list)) return piece;
        return null;
    }

    internal sealed class Piece(IList list)
    {
        public IList List { get; } = list;

        /// <summary>The last copy found the list as the one before it left it.</summary>
        public bool Unchanged { get; set; }

        public bool Seen { get; set; }

        /// <summary>Where the list's bytes lie in the save as last written, if known.</summary>
        public PieceRange? Landed { get; set; }

        /// <summary>Where the write under way put them.</summary>
        public PieceRange? Written { get; set; }

        /// <summary>The records the list was last made to hold, when they count their changes; null when not known.</summary>
        public object?[]? Sources { get; set; }

        /// <summary>Their kind's count of changes read before that copy began.</summary>
        public long Sets { get; set; }
    }
}

/// <summary>Bytes of one value in a save file: where, how many, their hash, and their first and last two bytes for the non-finite look.</summary>
internal sealed record PieceRange(long Offset, long Length, UInt128 Hash, byte[] Head, byte[] Tail);

/// <summary>A piece's bytes in the last save were not what they were written as: the save is written whole.</summary>
internal sealed class StalePieceException(string message) : IOException(message);
