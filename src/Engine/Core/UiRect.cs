using System.Numerics;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Core;

/// <summary>The rectangle transform of a UI element, laid out inside its parent's rectangle.</summary>
/// <remarks>
/// UI space has y up. A rectangle's own local space has its origin at its pivot. The anchors pick two points of the
/// parent's rectangle; the size is the anchors' span plus <see cref="SizeDelta"/>; the pivot sits at the anchors' pivot
/// point plus <see cref="AnchoredPosition"/>. A rectangle without a UI parent is a root (a canvas): its size is its size delta.
/// </remarks>
public sealed class UiRect : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;

    public Vector2 AnchorMin { get => _anchorMin; set => SetLayout(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetLayout(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetLayout(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => SetLayout(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetLayout(ref _sizeDelta, value); }

    public UiRect? ParentRect => SceneObject.Parent?.Transform as UiRect;

    /// <summary>The rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (ParentRect is not { } parent) return _sizeDelta;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The pivot's position in the parent's local space, derived from the layout.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            if (ParentRect is not { } parent) return new Vector3(_anchoredPosition, _z);
            var parentRect = parent.Rect;
            var refMin = parentRect.Min + parentRect.Size * _anchorMin;
            var refMax = parentRect.Min + parentRect.Size * _anchorMax;
            var pivotPoint = refMin + (refMax - refMin) * _pivot + _anchoredPosition;
            return new Vector3(pivotPoint, _z);
        }
        set
        {
            var current = LocalPosition;
            _z = value.Z;
            AnchoredPosition = _anchoredPosition + new Vector2(value.X - current.X, value.Y - current.Y);
            MarkDirty();
        }
    }

    /// <summary>Sets the size along one axis by changing the size delta, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var anchorSpan = ParentRect is { } parent ? parent.Size * (_anchorMax - _anchorMin) : Vector2.Zero;
        SizeDelta = size - anchorSpan;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners: needs room for 4 corners", nameof(corners));
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (canvas) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0].AsVector2(), c[1].AsVector2()), Vector2.Min(c[2].AsVector2(), c[3].AsVector2()));
            var max = Vector2.Max(Vector2.Max(c[0].AsVector2(), c[1].AsVector2()), Vector2.Max(c[2].AsVector2(), c[3].AsVector2()));
            return Rect.FromMinMax(min, max);
        }
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is UiRect r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta; _z = r._z;
        }
        else
        {
            var p = other.LocalPosition;
            _anchoredPosition = new Vector2(p.X, p.Y); _z = p.Z;
        }
        MarkDirty();
    }

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }
}
