namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Where on the screen the built-in player puts its finger, found the way a person finds it: a
/// button is pressed where it is drawn, and only once it can be seen there (shown, grown to full
/// size, pressable, nothing drawn over it); a console button where the camera shows it; a drag
/// where no widget would take the touch.
/// </summary>
public static class ScreenPoints
{
    /// <summary>
    /// A button still growing in (screens pop their buttons from zero) is not pressed yet; one that
    /// rests a little smaller (an unchosen talent card) is.
    /// </summary>
    public const float FULL_SIZE = 0.85f;

    // Across a button, from its centre outwards: a badge or an icon drawn over the centre must not
    // hide a button whose rim is still free.
    private static readonly Vector2[] Probes =
    {
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
    };

    /// <summary>The screen point (window pixels, origin bottom-left) where a tap presses <paramref name="button"/>, or null while it cannot be pressed.</summary>
    public static Vector2? Of(Button? button)
    {
        if (button is null || !button.IsAlive() || !button.GameObject.ActiveInHierarchy || !button.Interactable
            || !button.IsInteractableInHierarchy || !FullSize(button.Transform))
            return null;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null)
            return null;
        var area = rect.GetScreenRect();
        var ui = button.World.Ui;
        foreach (var probe in Probes)
        {
            var p = new Vector2(area.X + area.Width * probe.X, area.Y + area.Height * probe.Y);
            if (ReferenceEquals(OwnerAt(ui, p), button))
                return p;
        }
        return null;
    }

    /// <summary>The first of <paramref name="candidates"/> where a touch would reach the game, not a widget.</summary>
    public static Vector2? Free(World world, ReadOnlySpan<Vector2> candidates)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.Ui;
        foreach (var p in candidates)
        {
            var hit = ui.Raycast(p);
            if (hit is null || (!ui.CaptureOverAnyGraphic && hit.GetComponentInParent<Selectable>() is null))
                return p;
        }
        return null;
    }

    /// <summary>
    /// Where a tap presses the console button <paramref name="button"/>: its cap as the camera shows
    /// it, checked against the console's own picking; null while the console does not take it there.
    /// </summary>
    public static Vector2? OfConsole(CombatController console, Transform? button, RenderCamera? camera)
    {
        ArgumentNullException.ThrowIfNull(console);
        if (button is null || camera is null || !button.GameObject.ActiveInHierarchy)
            return null;
        var screen = camera.WorldToScreenPoint(button.Position);
        if (screen.Z <= 0f)
            return null;
        var p = new Vector2(screen.X, screen.Y);
        // A HUD widget drawn over the cap would take the touch before the console sees it.
        if (OwnerAt(console.World.Ui, p) is not null)
            return null;
        return ReferenceEquals(console.ButtonAt(p), button) ? p : null;
    }

    private static Selectable? OwnerAt(UiSystem ui, Vector2 p) => ui.Raycast(p)?.GetComponentInParent<Selectable>();

    // The button grown in, and no panel above it still growing; the canvas's own scale (the fit to
    // the window) is not a pop.
    private static bool FullSize(Transform t)
    {
        if (t.LocalScale.X < FULL_SIZE || t.LocalScale.Y < FULL_SIZE)
            return false;
        for (var x = t.Parent; x is not null && x.GameObject.GetComponent<Canvas>() is null; x = x.Parent)
        {
            var s = x.LocalScale;
            if (s.X < FULL_SIZE || s.Y < FULL_SIZE)
                return false;
        }
        return true;
    }
}
