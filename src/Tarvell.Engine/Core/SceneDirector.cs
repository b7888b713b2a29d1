namespace Tarvell.Engine.Core;

/// <summary>
/// Scenes registered by name; a scene is a root node built by a factory. Loading one destroys the
/// old root; persistent nodes (direct children of the stage added with
/// <see cref="Engine.AddPersistent{T}"/>) survive. A load asked for during a frame happens at its end.
/// The new root is built before the old one goes, so a build that throws while the engine catches
/// failures leaves the scene that was there (or, at the first load, the fallback scene).
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<Engine, Node>> _factories = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneDirector(Engine engine) => _engine = engine;

    public string? CurrentName { get; private set; }
    public Node? CurrentRoot { get; private set; }

    /// <summary>Loaded instead when the very first scene cannot be built (the game names its home).</summary>
    public string? FallbackScene { get; set; }

    /// <summary>After a new scene's root is on the stage.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Func<Engine, Node> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
    }

    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    public void Load(string name)
    {
        if (!_factories.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = name;
        if (!_engine.InFrame) ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;

        Node root;
        try
        {
            using var building = _engine.StartUp.Begin("scene " + name + " built");
            root = _factories[name](_engine);
        }
        catch (Exception e) when (_engine.CatchFailures)
        {
            _engine.ReportFailure(e, "building scene " + name);
            if (CurrentRoot == null && FallbackScene is { } fallback && fallback != name && IsRegistered(fallback))
            {
                _pending = fallback;
                ApplyPending();
            }
            return;
        }

        CurrentRoot?.Destroy();
        CurrentRoot = null;
        _engine.Pointer.Release();

        if (string.IsNullOrEmpty(root.Name)) root.Name = name;
        root.SetParent(_engine.Stage, keepWorldPosition: false);
        root.SetAsFirstSibling();
        CurrentRoot = root;
        CurrentName = name;
        try
        {
            Loaded?.Invoke(name);
        }
        catch (Exception e) when (_engine.CatchFailures)
        {
            _engine.ReportFailure(e, "scene " + name + " loaded");
        }
    }
}
