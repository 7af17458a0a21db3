using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Quorvel.Core;

/// <summary>
/// The save's formatters: the few named here, then the date-times kept with their kind, then the
/// ones the build generates for the record. A generated formatter asks for the formatter of every
/// text member of every object it writes; through a composite resolver each ask was a look-up in
/// a table keyed by type, a quarter of the time a late save took to write. Here each kind's
/// answer is found once and kept in a static field of that kind.
/// </summary>
internal sealed class SaveResolver : IFormatterResolver
{
    public static readonly SaveResolver Instance = new();

    private static readonly ListFormatter<string> Texts = new();

    private SaveResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = Find();

        private static IMessagePackFormatter<T>? Find()
        {
            object?[] named = [ShortStringFormatter.Instance, Texts, DoubleListFormatter.Instance, NullableInt32Formatter.Instance];
            foreach (var formatter in named)
                if (formatter is IMessagePackFormatter<T> match) return match;
            // A list of records: written as the generated formatters would, and kept between saves.
            if (typeof(T).IsGenericType && RecordShapes.ElementOf(typeof(T)) is { } element
                && RecordShapes.ForListOf(element, KeptLists.Instance) is IMessagePackFormatter<T> list) return list;
            return NativeDateTimeResolver.Instance.GetFormatter<T>() ?? SaveRecordResolver.Instance.GetFormatter<T>();
        }
    }
}
