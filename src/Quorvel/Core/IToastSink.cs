namespace Quorvel.Core;

/// <summary>Short messages over the current screen. The start screen is the real sink.</summary>
public interface IToastSink
{
    void Msg(string text);
}

public sealed class NullToastSink : IToastSink
{
    public static readonly NullToastSink Instance = new();

    public void Msg(string text) { }
}
