using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>
/// A UI transform: a rectangle placed inside its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta, in canvas design units with y pointing up.
/// The local position stays the stored truth so tweens that move <see cref="Transform.LocalPosition"/>
/// move the element; the anchored position is derived from it. When the parent's rectangle or the
/// anchors change, the local position is shifted so the anchored position is kept, as players expect
/// from elements pinned to a screen edge when the window changes shape.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastAnchorReference;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { SyncAnchorReference(); _anchorMin = value; SyncAnchorReference(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { SyncAnchorReference(); _anchorMax = value; SyncAnchorReference(); }
    }

    /// <summary>The point of the rectangle (0..1 in each axis) that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { SyncAnchorReference(); _pivot = value; SyncAnchorReference(); }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var r = SyncAnchorReference();
            return new Vector2(LocalPosition.X - r.X, LocalPosition.Y - r.Y);
        }
        set
        {
            var r = SyncAnchorReference();
            LocalPosition = new Vector3(r.X + value.X, r.Y + value.Y, LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = CurrentSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (size delta adjusted).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        _sizeDelta = d;
    }

    /// <summary>Stretches the element over its whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left + (-(left + right)) * _pivot.X, bottom + (-(top + bottom)) * _pivot.Y);
    }

    /// <summary>Corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>True when a canvas-space point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Applies any pending shift from a changed parent size (the canvas does this before drawing).</summary>
    internal void RefreshLayout() => SyncAnchorReference();

    internal Rect ParentRect() => Parent is RectTransform p ? p.Rect : new Rect(0, 0, 0, 0);

    private Vector2 CurrentSize()
    {
        var pr = ParentRect();
        return new Vector2(pr.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, pr.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var min = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
        var max = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
        return min + (max - min) * _pivot;
    }

    /// <summary>Moves the element by how much its anchor reference moved since last seen; returns the reference.</summary>
    private Vector2 SyncAnchorReference()
    {
        var r = AnchorReference();
        if (r != _lastAnchorReference)
        {
            var d = r - _lastAnchorReference;
            _lastAnchorReference = r;
            var lp = LocalPosition;
            LocalPosition = new Vector3(lp.X + d.X, lp.Y + d.Y, lp.Z);
        }

        return r;
    }

    protected override void OnParentChanged()
    {
        // The base transform already placed the element (world pose kept or local pose kept); take that
        // placement as it is and measure future parent changes from the new reference.
        _lastAnchorReference = AnchorReference();
    }
}
