using MessagePack;
using MessagePack.Formatters;

namespace Quorvel.Core;

/// <summary>
/// A list of records, written as any list; in a save writer's copy, a long list that came
/// through the copy unchanged is copied from the last save instead (<see cref="RecordPieces"/>),
/// and a long list written anew has its range recorded for the next save.
/// </summary>
internal sealed class KeptListFormatter<T> : IMessagePackFormatter<List<T>?> where T : class
{
    private readonly ListFormatter<T> _list = new();

    public void Serialize(ref MessagePackWriter writer, List<T>? value, MessagePackSerializerOptions options)
    {
        // A short list is never kept: no look-up for it, wherever in the record it stands.
        if (value == null || value.Count < RecordPieces.From || options is not PieceOptions kept || kept.Pieces.Find(value) is not { } piece)
        {
            _list.Serialize(ref writer, value, options);
            return;
        }
        // The bytes so far go to the output first, so its position is the piece's.
        writer.Flush();
        if (piece.Unchanged && piece.Landed is { } landed)
        {
            piece.Written = kept.Output.Splice(landed);
            return;
        }
        kept.Output.BeginRange();
        _list.Serialize(ref writer, value, options);
        writer.Flush();
        piece.Written = kept.Output.EndRange();
    }

    public List<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => _list.Deserialize(ref reader, options);
}

/// <summary>Makes the kept-list formatter of each kind of list the record holds.</summary>
internal sealed class KeptLists : IListTypes<object>
{
    public static readonly KeptLists Instance = new();

    public object Of<TElement>() where TElement : class => new KeptListFormatter<TElement>();
}

/// <summary>The save's options for one write of a writer's copy: its pieces and the file writer they are copied into.</summary>
internal sealed class PieceOptions : MessagePackSerializerOptions
{
    public PieceOptions(MessagePackSerializerOptions copyFrom, RecordPieces pieces, SaveStreamWriter output) : base(copyFrom)
    {
        Pieces = pieces;
        Output = output;
    }

    public RecordPieces Pieces { get; }

    public SaveStreamWriter Output { get; }

    protected override MessagePackSerializerOptions Clone() => new PieceOptions(this, Pieces, Output);
}
