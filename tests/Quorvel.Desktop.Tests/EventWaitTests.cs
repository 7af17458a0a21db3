using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// How the host sleeps between turns: in GLFW's event wait where raylib's library holds it, on
/// the clock a frame at a time where it does not, and said once in the log either way.
/// </summary>
public class EventWaitTests
{
    private sealed class Lines : ILogger
    {
        public readonly List<string> Written = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            Written.Add($"{level}: {format(state, e)}");
    }

    [Fact]
    public void Raylibs_library_holds_the_event_wait_and_the_empty_event()
    {
        var found = GlfwFunctions.Find(EventWait.Needed, out var why);
        Assert.True(found != null, why);
        Assert.Equal(EventWait.Needed.Order(), found.Keys.Order());
        Assert.All(found.Values, a => Assert.NotEqual(IntPtr.Zero, a));
        Assert.Equal(2, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_function_the_library_does_not_name_finds_nothing_and_says_which()
    {
        Assert.Null(GlfwFunctions.Find(["glfwWaitEventsTimeout", "glfwNoSuchWait"], out var why));
        Assert.Contains("glfwNoSuchWait", why);
        Assert.DoesNotContain("glfwWaitEventsTimeout", why);
    }

    public static TheoryData<string, Dictionary<string, IntPtr>?> Missing() => new()
    {
        { "nothing found", null },
        { "no empty event", new() { ["glfwWaitEventsTimeout"] = 0x1000 } },
        { "no wait", new() { ["glfwPostEmptyEvent"] = 0x1000 } },
        { "a null address", new() { ["glfwWaitEventsTimeout"] = 0x1000, ["glfwPostEmptyEvent"] = IntPtr.Zero } },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Without_the_wait_the_host_sleeps_on_the_clock_and_says_so_once(string _, Dictionary<string, IntPtr>? found)
    {
        var log = new Lines();
        var wait = EventWait.From(found, "raylib's library was not found", log);

        Assert.False(wait.Waits);
        var line = Assert.Single(log.Written);
        Assert.StartsWith("Information: At rest the window is looked at sixty times a second", line);
        // Nothing reaches GLFW: a wake is dropped, a sleep of nothing or of no number returns at once.
        wait.Wake();
        Assert.Equal(0, wait.Wakes);
        foreach (var seconds in new[] { 0, -1, double.NaN }) wait.Sleep(seconds);
        wait.Close();
        Assert.Single(log.Written);
    }
}
