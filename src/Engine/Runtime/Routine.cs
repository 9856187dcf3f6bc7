using System.Collections;

namespace CityDrive.Engine.Runtime;

/// <summary>A running stepping routine; yielding it from another routine waits for it to end.</summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal bool realTime;

    internal Routine(Component owner, IEnumerator root, string name)
    {
        Owner = owner;
        Root = root;
        Name = name;
        stack.Push(root);
    }

    public Component Owner { get; }
    public IEnumerator Root { get; }
    /// <summary>The method that made the iterator, so a routine can be stopped by name.</summary>
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;

    internal static string NameOf(IEnumerator e)
    {
        string n = e.GetType().Name; // compiler names iterators "<Method>d__N"
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a ? n[(a + 1)..b] : n;
    }
}
