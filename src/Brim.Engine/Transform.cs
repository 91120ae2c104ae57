using System.Numerics;

namespace Brim.Engine;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Reading a world matrix walks every parent above it, and hit tests read many per frame, so each transform keeps
    // its own until it or a transform above it changes. Invariant: a transform whose matrix is stale has only stale
    // descendants, which lets invalidation stop at the first stale one.
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _worldCurrent;
    private bool _inverseCurrent;
    private bool _invertible;
    private long _worldScreen;

    /// <summary>Counts the changes of any transform's parent: lookups up the hierarchy keep their answers until it moves.</summary>
    internal static int HierarchyVersion { get; private set; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    /// <summary>Moves this transform within its parent's children (draw order for UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>The position relative to the parent. A rect transform derives it from its anchors and anchored position.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            InvalidateWorld();
            OnLocalValuesChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            InvalidateWorld();
            OnLocalValuesChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            InvalidateWorld();
            OnLocalValuesChanged();
        }
    }

    /// <summary>The position a document stores for this transform: the local position, for a rect transform its anchored position.</summary>
    internal virtual Vector3 DocumentPosition
    {
        get => LocalPosition;
        set => LocalPosition = value;
    }

    /// <summary>After the local position, rotation or scale was set.</summary>
    internal virtual void OnLocalValuesChanged() { }

    /// <summary>Before this transform leaves its parent (or the scene root).</summary>
    internal virtual void OnHierarchyChanging() { }

    /// <summary>After this transform got a new parent or a new place among its siblings.</summary>
    internal virtual void OnHierarchyChanged() { }

    /// <summary>After the object's own active flag was set to a new value.</summary>
    internal virtual void OnActiveSelfChanged() { }

    /// <summary>Maps this transform's local space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>; false when the transform squashes space flat (a zero scale).</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 worldToLocal)
    {
        EnsureWorld();
        if (!_inverseCurrent)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseCurrent = true;
        }
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    /// <summary>Marks the kept world matrix of this transform and of everything under it as stale.</summary>
    internal void InvalidateWorld()
    {
        if (!_worldCurrent) return;
        _worldCurrent = false;
        for (var i = 0; i < _children.Count; i++) _children[i].InvalidateWorld();
    }

    /// <summary>
    /// Works out what this transform derives from its parent (a rect transform: its rectangle), after the parent's
    /// world matrix is current, and returns the local position.
    /// </summary>
    private protected virtual Vector3 RefreshFromParent() => _localPosition;

    /// <summary>Works out the world matrix again when it is stale, the parents' first.</summary>
    private protected void EnsureWorld()
    {
        var screen = ScreenStamp();
        if (_worldCurrent && _worldScreen == screen) return;
        var parent = Parent;
        var parentWorld = parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        // Read after the parent is settled: settling a canvas fits it to the screen, which sets its scale.
        var position = RefreshFromParent();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(position);
        _localToWorld = parent is null ? local : local * parentWorld;
        _inverseCurrent = false;
        _worldScreen = screen;
        _worldCurrent = true;
    }

    // A root canvas fits its rectangle to the screen only when that rectangle is read, so a new screen size makes
    // every kept matrix stale: nothing else tells the transforms the screen changed.
    private static long ScreenStamp() => EngineRuntime.IsRunning ? ((long)Screen.Width << 32) | (uint)Screen.Height : 0;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var toParent);
            LocalPosition = Vector3.Transform(value, toParent);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>
    /// Moves this transform under another (or to the scene root with null). With <paramref name="worldPositionStays"/>
    /// the world position is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
        if (IsDestroyed) return;

        var world = worldPositionStays ? Position : default;
        var owner = SceneObject;
        OnHierarchyChanging();
        if (Parent is null) owner.Scene.RemoveRoot(owner);
        else Parent._children.Remove(this);

        Parent = parent;
        ParentChanged();
        if (parent is null)
        {
            var scene = EngineRuntime.Current.Scenes.ActiveScene;
            owner.Scene = scene;
            scene.AddRoot(owner);
        }
        else
        {
            parent._children.Add(this);
            owner.SurvivesSceneLoads = false;
            SetSceneRecursive(parent.SceneObject.Scene);
        }
        OnHierarchyChanged();
        if (worldPositionStays) Position = world;
        EngineRuntime.Current.Lifecycle.RefreshHierarchy(owner);
    }

    private void SetSceneRecursive(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestruction()
    {
        OnHierarchyChanging();
        if (Parent is not null) Parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = null;
        ParentChanged();
    }

    internal void AttachChildForClone(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.ParentChanged();
    }

    internal void AdoptHierarchyOf(Transform old)
    {
        Parent = old.Parent;
        if (Parent is not null) Parent._children[Parent._children.IndexOf(old)] = this;
        foreach (var c in old._children) { c.Parent = this; _children.Add(c); }
        old._children.Clear();
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        // The children's matrices were kept under the old transform, so this one's staleness says nothing about them.
        for (var i = 0; i < _children.Count; i++) _children[i].ParentChanged();
        ParentChanged();
    }

    internal override void CopyStateFrom(Component source)
    {
        base.CopyStateFrom(source);
        if (source is not Transform t) return;
        _localPosition = t._localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        InvalidateWorld();
    }

    private void ParentChanged()
    {
        HierarchyVersion++;
        InvalidateWorld();
    }
}
