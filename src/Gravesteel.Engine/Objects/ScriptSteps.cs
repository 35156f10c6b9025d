/*
 * Finds by reflection whether a script type overrides OnFrame or OnAfterFrame anywhere below
 * Script, and caches both answers by type so later lookups skip the walk.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravesteel.Engine.Objects;

/// <summary>Which of the two per-frame steps a script type has, found once per type.</summary>
internal static class ScriptSteps
{
    private const BindingFlags Hooks = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Looked up by name: if the method in Script is renamed without this string, the lookup gives
    /// null and no override matches.
    /// </summary>
    private static readonly MethodInfo FrameBase = typeof(Script).GetMethod("OnFrame", Hooks)!;
    private static readonly MethodInfo AfterFrameBase = typeof(Script).GetMethod("OnAfterFrame", Hooks)!;
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool AfterFrame)> Known = new();

    public static (bool Frame, bool AfterFrame) Of(Type type) =>
        Known.GetOrAdd(type, static t => (Overrides(t, FrameBase), Overrides(t, AfterFrameBase)));

    private static bool Overrides(Type type, MethodInfo hook)
    {
        // Stops before Script, whose own declarations would match and make the answer true for
        // every script.
        for (var t = type; t is not null && t != typeof(Script); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Hooks | BindingFlags.DeclaredOnly))
            {
                // A same-named method declared with new is its own base definition, so it does not
                // count.
                if (method.GetBaseDefinition() == hook)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
