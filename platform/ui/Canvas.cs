using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Its rectangle is the reference resolution
/// (1248 × 2688 by default) fitted whole inside the window: the scale is
/// min(width ÷ reference width, height ÷ reference height) and the canvas is centred, so on a window
/// of another shape bars are left on two sides (letterboxing) rather than the layout stretching or
/// being cut. Widgets anchored to an edge sit on the canvas edge, never on the window edge.
/// The canvas places its own transform so that world space below it is window pixels (origin
/// bottom-left, Y up). Canvases draw in <see cref="SortOrder"/> order, later ones on top; a canvas
/// under another canvas draws as part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The design's reference screen.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private int _sortOrder;

    /// <summary>Drawing order among root canvases; higher draws later (on top) and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            UiChange.Count(this);
        }
    }

    /// <summary>The size the layout is designed at, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
            {
                World.Log.Error($"canvas reference resolution {value} ignored", Name);
                return;
            }
            _referenceResolution = value;
            _screenWidth = -1;
            UiChange.Count(this);
            if (IsActiveAndEnabled)
                UpdatePlacement();
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Where the canvas's lower-left corner lies in window pixels.</summary>
    public Vector2 ScreenOffset { get; private set; }

    /// <summary>The canvas rectangle in window pixels (origin bottom-left).</summary>
    public RectangleF ScreenRect => new(ScreenOffset.X, ScreenOffset.Y, _referenceResolution.X * ScaleFactor, _referenceResolution.Y * ScaleFactor);

    /// <summary>The canvas's rectangle, the size of <see cref="ReferenceResolution"/>; the canvas places it itself.</summary>
    public RectTransform RectTransform => RectTransform.On(GameObject) ?? GameObject.AddComponent(new RectTransform());

    /// <summary>True when no enabled canvas sits above this one; only root canvases place themselves and draw.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Window pixels (origin bottom-left) to canvas units (origin at the canvas's lower-left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => (screenPoint - ScreenOffset) / ScaleFactor;

    /// <summary>Canvas units (origin at the canvas's lower-left corner) to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => ScreenOffset + canvasPoint * ScaleFactor;

    /// <summary>A rectangle in canvas units (origin at the canvas's lower-left corner) in window pixels, as of the last placement.</summary>
    public RectangleF CanvasToScreen(RectangleF canvasRect)
    {
        var p = CanvasToScreen(new Vector2(canvasRect.X, canvasRect.Y));
        return new RectangleF(p.X, p.Y, canvasRect.Width * ScaleFactor, canvasRect.Height * ScaleFactor);
    }

    /// <summary>A rectangle in window pixels (origin bottom-left) in canvas units, as of the last placement.</summary>
    public RectangleF ScreenToCanvas(RectangleF screenRect)
    {
        var p = ScreenToCanvas(new Vector2(screenRect.X, screenRect.Y));
        return new RectangleF(p.X, p.Y, screenRect.Width / ScaleFactor, screenRect.Height / ScaleFactor);
    }

    /// <summary>The scale and offset that fit a reference rectangle into a window (letterboxed).</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 reference, int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float s = MathF.Min(w / reference.X, h / reference.Y);
        return (s, new Vector2((w - reference.X * s) * 0.5f, (h - reference.Y * s) * 0.5f));
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
            GameObject.AddComponent(new RectTransform());
    }

    /// <summary>Joins the UI's canvases and fits itself to the window at once.</summary>
    protected internal override void OnEnable()
    {
        _screenWidth = -1;
        World.Ui.AddCanvas(this);
        UpdatePlacement();
    }

    /// <summary>Leaves the UI's canvases: its tree is neither drawn nor touched.</summary>
    protected internal override void OnDisable() => World.Ui.RemoveCanvas(this);

    /// <summary>Leaves the UI's canvases for good.</summary>
    protected internal override void OnDestroy() => World.Ui.RemoveCanvas(this);

    /// <summary>Fits the canvas to the current window; cheap when nothing changed.</summary>
    internal void UpdatePlacement()
    {
        var screen = World.Screen;
        if (!IsRootCanvas)
            return;
        var rect = RectTransform;
        if (screen.Width == _screenWidth && screen.Height == _screenHeight && rect.SizeDelta == _referenceResolution)
            return;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        var (s, offset) = Fit(_referenceResolution, screen.Width, screen.Height);
        ScaleFactor = s;
        ScreenOffset = offset;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rect.AnchoredPosition, _referenceResolution);
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        var centre = offset + _referenceResolution * (s * 0.5f);
        t.Position = new Vector3(centre, t.Position.Z);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
