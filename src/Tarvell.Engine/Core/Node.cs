using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>
/// An object of the retained scene tree. Positions are in design units (1080 x 1920 canvas,
/// origin at its centre, y up). <see cref="Position"/> is where this node's pivot sits in its
/// parent's space, whose origin is the parent's pivot. Later siblings draw on top and are hit first.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private Node? _parent;
    private Engine? _engine;
    private Vector2 _position;
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _active = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _worldInverse = Matrix3x2.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _started;

    public Node(string name = "")
    {
        Name = name;
        Hooks = NodeHookCache.For(GetType());
    }

    /// <summary>Which frame hooks this node's class overrides; the frame loop visits only those.</summary>
    internal readonly NodeHooks Hooks;

    public string Name { get; set; }

    /// <summary>Free-form tag for game code (e.g. a lane index); the engine never reads it.</summary>
    public object? Tag { get; set; }

    public Node? Parent => _parent;

    public NodeChildren Children => new(_children);
    public int ChildCount => _children.Count;

    /// <summary>Room for this many children, so a node known to fill up allocates nothing when it first does.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Node GetChild(int index) => _children[index];

    /// <summary>The engine whose stage holds this node, or null while it is detached.</summary>
    public Engine? Engine => _engine;

    public bool IsDestroyed { get; private set; }

    /// <summary>Multiplies into the alpha of the whole subtree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether this node itself can take a press.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>While false no press reaches this node or anything under it, though it still draws.</summary>
    public bool ReceivesPointer { get; set; } = true;

    /// <summary>Children are drawn and hit only inside this node's rectangle (scroll views, masks).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>
    /// A node that takes over a press once it turns into a drag, from any descendant that does not
    /// capture drags itself (a scroll view full of buttons).
    /// </summary>
    public virtual bool CapturesDrag => false;

    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            _engine?.TreeChanged();
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._active || n.IsDestroyed) return false;
            return true;
        }
    }

    public Vector2 Position
    {
        get => _position;
        set { _position = value; MarkDirty(); }
    }

    public Vector2 Scale
    {
        get => _scale;
        set { _scale = value; MarkDirty(); }
    }

    /// <summary>Degrees, counter-clockwise (y up).</summary>
    public float Rotation
    {
        get => _rotation;
        set { _rotation = value; MarkDirty(); }
    }

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>Pivot as a fraction of the size: (0,0) bottom-left, (0.5,0.5) centre, (1,1) top-right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The node's rectangle in its own space (pivot at the origin).</summary>
    public Rect LocalRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_scale) *
        Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(_position);

    /// <summary>Local space to the design canvas.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
                _inverseDirty = true;
            }
            return _world;
        }
    }

    public Matrix3x2 WorldToLocalMatrix
    {
        get
        {
            var world = WorldMatrix;
            if (_inverseDirty)
            {
                if (!Matrix3x2.Invert(world, out _worldInverse)) _worldInverse = new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set => Position = _parent == null ? value : _parent.WorldToLocal(value);
    }

    public float WorldRotation => _parent == null ? _rotation : _rotation + _parent.WorldRotation;

    public Vector2 WorldScale => _parent == null ? _scale : _scale * _parent.WorldScale;

    /// <summary>Product of the group alphas from the stage down to this node.</summary>
    public float EffectiveAlpha => _parent == null ? Alpha : Alpha * _parent.EffectiveAlpha;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);

    /// <summary>Whether a point in this node's own space falls on it. Override for cut-outs and round shapes.</summary>
    public virtual bool HitTestLocal(Vector2 local) => LocalRect.Contains(local);

    public bool ContainsWorldPoint(Vector2 world) => HitTestLocal(WorldToLocal(world));

    // ---- tree ----

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Adds a child at the end (drawn on top), keeping its local values.</summary>
    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null detaches it) as the last sibling.
    /// With <paramref name="keepWorldPosition"/> it stays where it is on the canvas.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.Name}' is destroyed.");
            for (var p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot become its own descendant.");
        }

        Vector2 worldPos = default, worldScale = default;
        float worldRot = 0f;
        if (keepWorldPosition)
        {
            worldPos = WorldPosition;
            worldScale = WorldScale;
            worldRot = WorldRotation;
        }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorldPosition)
        {
            if (parent == null)
            {
                _position = worldPos; _scale = worldScale; _rotation = worldRot;
            }
            else
            {
                var ps = parent.WorldScale;
                _scale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
                _rotation = worldRot - parent.WorldRotation;
                _position = parent.WorldToLocal(worldPos);
            }
        }
        MarkDirty();
        _engine?.TreeChanged();
        SetEngine(parent?._engine);
        _engine?.TreeChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _engine?.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>First direct child with this name.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A path of child names separated by '/', e.g. "Panel/OkButton".</summary>
    public Node? FindPath(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>First node with this name in the subtree, depth first in sibling order (this node included).</summary>
    public Node? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var found = c.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    public T? Find<T>(string name) where T : Node => Find(name) as T;

    public void FindAll(string name, List<Node> into)
    {
        if (Name == name) into.Add(this);
        foreach (var c in _children) c.FindAll(name, into);
    }

    public string Path => _parent == null || _parent._parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>
    /// Removes the node and its subtree for good: their tweens and routines stop and
    /// <see cref="OnDestroyed"/> runs, children first.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var engine = _engine;
        engine?.TreeChanged();
        DestroyTree(engine);
        _parent?._children.Remove(this);
        _parent = null;
        _engine = null;
    }

    private void DestroyTree(Engine? engine)
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree(engine);
        IsDestroyed = true;
        engine?.ForgetNode(this);
        try { OnDestroyed(); }
        finally
        {
            _children.Clear();
            _engine = null;
        }
    }

    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count) _children[i].Destroy();
    }

    // ---- hooks ----

    /// <summary>Once, before the first update this node receives.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame while active in the hierarchy; <paramref name="deltaTime"/> is game time.</summary>
    protected internal virtual void OnUpdate(float deltaTime) { }

    /// <summary>After tweens and routines advanced.</summary>
    protected internal virtual void OnLateUpdate(float deltaTime) { }

    /// <summary>The press landed on this node (it is the topmost raycast target under the pointer).</summary>
    protected internal virtual void OnPointerDown(in PointerEvent e) { }

    /// <summary>The pointer moved while this node holds the press, wherever the pointer is.</summary>
    protected internal virtual void OnPointerDrag(in PointerEvent e) { }

    /// <summary>The press this node held ended, wherever the pointer is.</summary>
    protected internal virtual void OnPointerUp(in PointerEvent e) { }

    /// <summary>The press ended over this node.</summary>
    protected internal virtual void OnClick(in PointerEvent e) { }

    /// <summary>An ancestor that captures drags took over this node's press; no up or click follows.</summary>
    protected internal virtual void OnPointerCancel() { }

    /// <summary>The back key, topmost active node first. Return true to stop it there.</summary>
    protected internal virtual bool OnBackKey() => false;

    /// <summary>A typed character while this node has the keyboard focus.</summary>
    protected internal virtual void OnTextInput(char c) { }

    /// <summary>A key press while this node has the keyboard focus.</summary>
    protected internal virtual void OnKeyDown(Key key) { }

    /// <summary>The keyboard focus moved away from this node.</summary>
    protected internal virtual void OnFocusLost() { }

    protected virtual void OnDestroyed() { }

    /// <summary>Joined an engine's stage (directly or with an ancestor).</summary>
    protected virtual void OnAttached() { }

    // ---- engine plumbing ----

    internal bool Started { get => _started; set => _started = value; }

    internal int OwnedTweens;
    internal int OwnedRoutines;

    internal void SetEngine(Engine? engine)
    {
        if (_engine == engine) return;
        _engine = engine;
        for (int i = 0; i < _children.Count; i++) _children[i].SetEngine(engine);
        if (engine != null) OnAttached();
    }

    internal void MarkAsStage(Engine engine) => _engine = engine;

    private void MarkDirty()
    {
        // A dirty node's descendants are already dirty: a child's world can only be computed
        // after its parent's, so the walk can stop at the first dirty node.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    public override string ToString() => $"{GetType().Name}('{Name}')";
}

[Flags]
internal enum NodeHooks : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    BackKey = 8,
    Frame = Start | Update | LateUpdate,
}

internal static class NodeHookCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, NodeHooks> Cache = new();

    public static NodeHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private static NodeHooks Find(Type type)
    {
        var hooks = NodeHooks.None;
        if (Overrides(type, nameof(Node.OnStart))) hooks |= NodeHooks.Start;
        if (Overrides(type, nameof(Node.OnUpdate))) hooks |= NodeHooks.Update;
        if (Overrides(type, nameof(Node.OnLateUpdate))) hooks |= NodeHooks.LateUpdate;
        if (Overrides(type, nameof(Node.OnBackKey))) hooks |= NodeHooks.BackKey;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var m = type.GetMethod(method, flags);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Node) && m.DeclaringType != typeof(Node);
    }
}

/// <summary>Allocation-free view of a node's children.</summary>
public readonly struct NodeChildren
{
    private readonly List<Node> _list;

    internal NodeChildren(List<Node> list) => _list = list;

    public int Count => _list.Count;
    public Node this[int index] => _list[index];
    public List<Node>.Enumerator GetEnumerator() => _list.GetEnumerator();
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Bottom => Y;
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
