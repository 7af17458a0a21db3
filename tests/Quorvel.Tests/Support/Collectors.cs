using Microsoft.Extensions.Logging;
using Quorvel.Core;

namespace Quorvel.Tests.Support;

public sealed class ToastCollector : IToastSink
{
    public List<string> Messages { get; } = new();

    public string? Last => Messages.Count == 0 ? null : Messages[^1];

    public void Msg(string text) => Messages.Add(text);
}

public sealed class CapturingLogger : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>The exceptions handed in with the lines, so a test sees the stack trace was kept.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>The exception handed in with each line, by the line's text (null for a line without one).</summary>
    public List<(string Text, Exception? Exception)> LinesWithExceptions { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    // The save writer may log from its own thread.
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (Lines)
        {
            Lines.Add((logLevel, formatter(state, exception)));
            LinesWithExceptions.Add((formatter(state, exception), exception));
            if (exception != null) Exceptions.Add(exception);
        }
    }

    public bool Has(string text) => Lines.Exists(l => l.Text == text);
}

/// <summary>Catalogue texts given by the test, by file name without the "Data/" prefix.</summary>
public sealed class DictionaryCatalogueSource : ICatalogueSource
{
    private readonly Dictionary<string, string> _texts;

    public DictionaryCatalogueSource(Dictionary<string, string> texts) => _texts = texts;

    public string? ReadText(string resourceName) =>
        resourceName.StartsWith("Data/", StringComparison.Ordinal) && _texts.TryGetValue(resourceName[5..], out var t) ? t : null;
}
