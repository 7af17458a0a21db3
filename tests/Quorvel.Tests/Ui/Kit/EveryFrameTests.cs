using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>
/// The window rests unless an active behaviour moves by itself. It used to find out by looking
/// up, at run time, whether a behaviour's type overrode Update; now a behaviour with work every
/// frame is an <see cref="IUiEveryFrame"/>. Every behaviour must answer as the lookup did: a
/// wrong "still" freezes a toast or a countdown, a wrong "moving" keeps the window drawing.
/// </summary>
public class EveryFrameTests
{
    private static IEnumerable<Type> Behaviours() =>
        new[] { typeof(UiBehaviour).Assembly, typeof(EveryFrameTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(UiBehaviour)) && !t.IsAbstract && !t.ContainsGenericParameters);

    /// <summary>What the old lookup saw: an Update(float) of the type's own, somewhere below the base behaviour.</summary>
    private static bool HasUpdateOfItsOwn(Type type)
    {
        for (var t = type; t != null && t != typeof(UiBehaviour); t = t.BaseType)
        {
            var own = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(m => (m.Name == "Update" || m.Name.EndsWith(".Update", StringComparison.Ordinal))
                          && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(float));
            if (own) return true;
        }
        return false;
    }

    [Fact]
    public void Every_behaviour_keeps_the_window_awake_exactly_when_it_has_an_update_of_its_own()
    {
        var behaviours = Behaviours().ToList();
        // The scan must see the behaviours known to run every frame, or it proves nothing.
        Assert.Superset(
            new HashSet<Type> { typeof(FigureCounter), typeof(TipsController), typeof(SaveNoticeController), typeof(GainFloats), typeof(SimulatedVideoController) },
            behaviours.Where(HasUpdateOfItsOwn).ToHashSet());

        var wrong = new List<string>();
        foreach (var type in behaviours)
        {
            var old = HasUpdateOfItsOwn(type);
            if (old != typeof(IUiEveryFrame).IsAssignableFrom(type)) wrong.Add($"{type.FullName}: an update of its own {old}, every frame {!old}");
            // A motion says for itself when it moves; the rest are answered by their kind alone.
            if (typeof(IUiMotion).IsAssignableFrom(type)) continue;
            var instance = (UiBehaviour)RuntimeHelpers.GetUninitializedObject(type);
            if (UiRoot.MovesByItself(instance) != old) wrong.Add($"{type.FullName}: the window sees it moving {!old}");
        }
        Assert.Empty(wrong);
        Assert.Contains(behaviours, t => !HasUpdateOfItsOwn(t));
    }
}
