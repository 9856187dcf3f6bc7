using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityDrive.Engine.Runtime;

/// <summary>
/// Compiles, on a worker, the code a scene's first frames will run for the first time. A method is otherwise
/// compiled at its first call on the main thread: the player car's first physics step and updates paid about
/// 5 ms for it in the city's second frame. Compiled code is the process's, so each type is done once a run.
/// </summary>
public static class CompileAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly HashSet<Type> s_queued = new();

    /// <summary>Whether a type's methods were handed to the worker (they may still be compiling).</summary>
    public static bool IsQueued(Type type)
    {
        lock (s_queued) return s_queued.Contains(type);
    }

    /// <summary>Compiles the methods of the types not queued before; the task ends when they are done.</summary>
    public static Task Types(IEnumerable<Type> types)
    {
        var fresh = new List<Type>();
        lock (s_queued)
            foreach (var t in types)
                if (!t.ContainsGenericParameters && s_queued.Add(t)) fresh.Add(t);
        return fresh.Count == 0 ? Task.CompletedTask : Task.Run(() => { foreach (var t in fresh) Compile(t); });
    }

    /// <summary>Every type of these assemblies (those that load).</summary>
    public static IEnumerable<Type> AllOf(params Assembly[] assemblies) => assemblies.SelectMany(static a =>
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    });

    /// <summary>The types of one namespace of an assembly, nested ones included.</summary>
    public static IEnumerable<Type> InNamespace(Assembly assembly, string ns) => assembly.GetTypes().Where(t => t.Namespace == ns);

    /// <summary>The types of the components on an object and under it (a template about to be copied).</summary>
    public static IEnumerable<Type> ComponentsOf(SceneObject root) =>
        root.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.GetType()).Distinct();

    private static void Compile(Type type)
    {
        foreach (var m in type.GetMethods(Declared))
            // A native call would load its library here: it is left to its first call.
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0) Prepare(m.MethodHandle);
        foreach (var c in type.GetConstructors(Declared)) Prepare(c.MethodHandle);
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        // A method the runtime will not compile ahead is compiled at its first call, as before.
        try { RuntimeHelpers.PrepareMethod(method); }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
        catch (NotSupportedException) { }
        catch (TypeLoadException) { }
    }
}
