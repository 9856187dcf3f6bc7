namespace CityDrive.Engine.Content;

/// <summary>A content fetch, scene load, template creation or file load in progress.</summary>
public class ContentOperation : IWaitable
{
    internal ContentOperation(string key) { Key = key; }

    public string Key { get; }
    /// <summary>0..1; the fetch takes up to 0.9, the last step (load or create) the rest.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public string? Error { get; private set; }
    /// <summary>False once released; a released handle holds nothing.</summary>
    public bool IsValid { get; internal set; } = true;
    /// <summary>The scene a scene load opened.</summary>
    public Scene? Scene { get; internal set; }
    public event Action<ContentOperation>? Completed;

    internal ContentKind Kind { get; init; }

    internal virtual void DropResult() { }

    internal void Succeed()
    {
        if (IsDone) return;
        Progress = 1; Succeeded = true; IsDone = true;
        Raise();
    }

    internal void Fail(string error)
    {
        if (IsDone) return;
        Error = error; IsDone = true;
        Log.Error($"[Content] {error}");
        Raise();
    }

    protected virtual void Raise()
    {
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"[Content] listener of '{Key}'"); }
    }
}

/// <summary>An operation that ends with a value: the created object of a template, the local path of a file.</summary>
public sealed class ContentOperation<T> : ContentOperation where T : class
{
    internal ContentOperation(string key) : base(key) { }

    public T? Result { get; internal set; }
    public new event Action<ContentOperation<T>>? Completed;

    internal override void DropResult() => Result = null;

    protected override void Raise()
    {
        base.Raise();
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"[Content] listener of '{Key}'"); }
    }
}

public enum ContentKind { Scene, Template, File, Asset }
