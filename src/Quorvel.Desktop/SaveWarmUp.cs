using System.Collections;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Desktop;

/// <summary>
/// Runs the save reader on a small stand-in record on a background thread while the start
/// screen shows. The reader's code is otherwise first run, unoptimised, on the real save when
/// the player presses start, and on a large save that alone costs a tenth of a second. The
/// runtime optimises a method only once it has been called often after start-up settled, so
/// the stand-in is read again and again over a couple of seconds; it is small, so this costs
/// a few milliseconds of one core and a few kilobytes.
/// </summary>
internal static class SaveWarmUp
{
    private const int Rounds = 60;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(40);
    private const int EntriesPerList = 40;

    public static Task Start(ISaveSerializer serializer, CancellationToken cancel) => Task.Run(() =>
    {
        var data = serializer.Serialize(StandIn());
        for (var i = 0; i < Rounds && !cancel.IsCancellationRequested; i++)
        {
            serializer.Deserialize(data);
            if (i % 10 == 0) serializer.Serialize(StandIn());
            cancel.WaitHandle.WaitOne(Pause);
        }
    }, cancel);

    /// <summary>A record with a few entries in every list and a text in every text field, so every part of the reader runs.</summary>
    internal static GameFileModel StandIn()
    {
        var record = (GameFileModel)Fill(typeof(GameFileModel), depth: 0)!;
        return record;
    }

    private static object? Fill(Type type, int depth)
    {
        if (type == typeof(string)) return "热身";
        if (depth > 3 || type.IsAbstract || type.IsInterface) return null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < EntriesPerList; i++)
            {
                var value = Fill(item, depth + 1);
                if (value != null) list.Add(value);
            }
            return list;
        }
        if (!type.IsClass || type.GetConstructor(Type.EmptyTypes) == null) return null;
        var instance = Activator.CreateInstance(type)!;
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || property.GetIndexParameters().Length > 0) continue;
            var t = property.PropertyType;
            if (t == typeof(string) || (t.IsClass && t != typeof(object)))
            {
                var value = Fill(t, depth + 1);
                if (value != null) property.SetValue(instance, value);
            }
        }
        return instance;
    }
}
