using System.Collections;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// A record with every list filled and a text in every text field, a few levels deep, built from
/// the record's shape: every part of the save's reader and writer runs on it.
/// </summary>
public static class StandInRecord
{
    public static GameFileModel Build(string text, int entriesPerList, int maxDepth = 3) =>
        (GameFileModel)FillRecord(RecordShapes.Of(typeof(GameFileModel)), text, entriesPerList, maxDepth, 0);

    private static object FillRecord(RecordType type, string text, int entries, int maxDepth, int depth)
    {
        var instance = type.Create();
        foreach (var member in type.Members)
        {
            if (member.IsField || member.Set == null) continue;
            if (member.Type == typeof(string)) member.Set(instance, text);
            else if (member.Type.IsClass && FillMember(member, text, entries, maxDepth, depth + 1) is { } value) member.Set(instance, value);
        }
        return instance;
    }

    private static object? FillMember(RecordMember member, string text, int entries, int maxDepth, int depth)
    {
        if (depth > maxDepth) return null;
        if (member.Record is { } record) return FillRecord(record, text, entries, maxDepth, depth);
        if (member.ElementType == null || member.Create?.Invoke() is not IList list) return null;
        for (var i = 0; i < entries; i++)
        {
            // Entries of figures stay out: the stand-in readies the reader, and a list of numbers reads as any other.
            if (member.ElementType == typeof(string)) list.Add(text);
            else if (member.Element is { } element && depth + 1 <= maxDepth) list.Add(FillRecord(element, text, entries, maxDepth, depth + 1));
            else break;
        }
        return list;
    }
}
