using System.Numerics;

namespace Korvo.Platform.Scene;

public sealed partial class Node
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = Half;
    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector3 _scale = Vector3.One;
    private float _rotation;
    private Vector2 _rootSize;
    private bool _dirty = true;
    private bool _invertible;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _worldInverse = Matrix3x2.Identity;

    /// <summary>Position of the pivot relative to the anchor reference point (Unity's <c>anchoredPosition</c>).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetTransformField(ref _anchoredPosition, value);
    }

    /// <summary>Position of the pivot in the parent's space (origin at the parent's pivot, y up).</summary>
    public Vector2 LocalPosition
    {
        get => IsRoot ? Vector2.Zero : AnchorReference() + _anchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>Position of the pivot in scene space (y up, origin at the canvas centre).</summary>
    public Vector2 Position
    {
        get => new(LocalToWorld.M31, LocalToWorld.M32);
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = _parent.IsWorldInvertible ? Vector2.Transform(value, _parent.WorldToLocal) : value;
        }
    }

    /// <summary>Local scale; x or y of 0 hides the subtree and takes it out of hit-testing.</summary>
    public Vector3 LocalScale
    {
        get => _scale;
        set => SetTransformField(ref _scale, value);
    }

    /// <summary>Product of the local scales from the root down to this node (ignores rotation skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = Vector3.One;
            for (var n = this; n != null; n = n._parent)
            {
                s *= n._scale;
            }

            return s;
        }
    }

    /// <summary>Rotation about z in degrees relative to the parent; positive is counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _rotation;
        set => SetTransformField(ref _rotation, value);
    }

    /// <summary>Rotation about z in degrees in scene space (sum of the ancestors' rotations).</summary>
    public float Rotation
    {
        get
        {
            var r = 0f;
            for (var n = this; n != null; n = n._parent)
            {
                r += n._rotation;
            }

            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0);
    }

    /// <summary>Normalised point of the rect that positions, scales and rotates it (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetTransformField(ref _pivot, value);
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetTransformField(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetTransformField(ref _anchorMax, value);
    }

    /// <summary>Size relative to the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetTransformField(ref _sizeDelta, value);
    }

    /// <summary>Width and height of the rect.</summary>
    public Vector2 Size
    {
        get => IsRoot ? _rootSize : (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        set => SizeDelta = value - (ParentSize * (_anchorMax - _anchorMin));
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>Sets both anchors to one point of the parent (0,0 bottom-left .. 1,1 top-right) keeping size and position.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        var size = Size;
        var pos = LocalPosition;
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        InvalidateTransform();
        LocalPosition = pos;
    }

    /// <summary>Makes the rect fill its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2(
            (left * (1 - _pivot.X)) - (right * _pivot.X),
            (bottom * (1 - _pivot.Y)) - (top * _pivot.Y));
        InvalidateTransform();
    }

    /// <summary>Local-to-scene matrix (row vectors: p_world = p_local * M), cached behind a dirty flag.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }

            return _world;
        }
    }

    /// <summary>Scene-to-local matrix; meaningless when the node has a zero scale somewhere above it.</summary>
    public Matrix3x2 WorldToLocal
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }

            return _worldInverse;
        }
    }

    private bool IsWorldInvertible
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }

            return _invertible;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Centre of the rect in scene space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var s = Size;
            return TransformPoint(new Vector2((0.5f - _pivot.X) * s.X, (0.5f - _pivot.Y) * s.Y));
        }
    }

    /// <summary>True when the scene-space point lies inside this node's rect (through the full transform).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!IsWorldInvertible)
        {
            return false;
        }

        var p = InverseTransformPoint(world);
        var s = Size;
        var x0 = -_pivot.X * s.X;
        var y0 = -_pivot.Y * s.Y;
        return p.X >= x0 && p.Y >= y0 && p.X <= x0 + s.X && p.Y <= y0 + s.Y;
    }

    internal void SetRootSize(Vector2 size)
    {
        _rootSize = size;
        InvalidateTransform();
    }

    private Vector2 ParentSize => _parent?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (_parent == null)
        {
            return Vector2.Zero;
        }

        var ps = _parent.Size;
        var parentMin = -_parent._pivot * ps;
        return parentMin + (ps * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));
    }

    internal void InvalidateTransform()
    {
        // A dirty node always has dirty descendants, so the walk stops early.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        foreach (var c in _children)
        {
            c.InvalidateTransform();
        }
    }

    private void Recompute()
    {
        var local = Matrix3x2.CreateScale(_scale.X, _scale.Y)
            * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(LocalPosition);
        _world = _parent == null ? local : local * _parent.LocalToWorld;
        _invertible = Matrix3x2.Invert(_world, out _worldInverse);
        _dirty = false;
    }

    /// <summary>Stores a transform input and marks the cached matrices stale when it changes.</summary>
    private void SetTransformField<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            InvalidateTransform();
        }
    }
}
