namespace Popbot.Gameplay.Autoplay;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// What the camera shows of the things the player must see, measured on the drawn meshes' boxes:
/// on the home screen, whether anything of the level stands between the camera and the player's
/// robot or its balloons; in the arena, whether each opposing balloon is on the screen, under the
/// HUD's top row and clear of the player's own balloons, and whether the boss's parts show whole.
/// A box is judged by its screen rectangle and its depth, so the answers lean to "covered": two
/// boxes whose rectangles meet count as one in front of the other.
/// </summary>
public static class Sightlines
{
    /// <summary>How far boxes may sink into each other and still be side by side (a robot standing on its floor, the box of its rolling ball's stripe dipping into it).</summary>
    public const float CONTACT = 0.1f;

    /// <summary>One drawn mesh: its world box and where the camera shows it.</summary>
    public readonly record struct Seen(MeshRenderer Renderer, Bounds World, ScreenBox Screen);

    /// <summary>Where <paramref name="camera"/> shows <paramref name="renderer"/>, or null when nothing of it is in front of the camera.</summary>
    public static Seen? See(RenderCamera camera, MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (ScreenBox.WorldBounds(renderer) is not { } bounds || ScreenBox.Of(camera, bounds) is not { } box)
            return null;
        return new Seen(renderer, bounds, box);
    }

    /// <summary>
    /// Whether <paramref name="front"/> can hide part of <paramref name="back"/> from an eye at
    /// <paramref name="eye"/>: their rectangles overlap, the front begins nearer, and no side of
    /// either box parts them with the eye on the back's side (the floor a robot stands on, seen
    /// from above, is never in front of it).
    /// </summary>
    public static bool Covers(in Seen front, in Seen back, Vector3 eye)
    {
        if (!front.Screen.Overlaps(back.Screen) || front.Screen.Near >= back.Screen.Near)
            return false;
        var fMin = front.World.Min;
        var fMax = front.World.Max;
        var bMin = back.World.Min;
        var bMax = back.World.Max;
        for (int a = 0; a < 3; a++)
        {
            float e = Axis(eye, a);
            if (Axis(fMax, a) <= Axis(bMin, a) + CONTACT && e >= Axis(fMax, a))
                return false;
            if (Axis(fMin, a) >= Axis(bMax, a) - CONTACT && e <= Axis(fMin, a))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Every pair (a mesh of the level, a mesh of the player's fighter) where the level's hides
    /// part of the fighter's, as <paramref name="camera"/> shows them now, leaving out level meshes
    /// drawn see-through: empty on a clear home screen.
    /// </summary>
    public static List<(MeshRenderer Level, MeshRenderer Fighter)> LevelOverFighter(Map map, RenderCamera camera)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(camera);
        var fighter = map.playerCharacter.Transform;
        var own = new List<Seen>();
        var level = new List<Seen>();
        foreach (var renderer in camera.World.Rendering.MeshRenderers)
        {
            if (!renderer.Transform.IsChildOf(map.Transform) || See(camera, renderer) is not { } seen)
                continue;
            bool mine = renderer.Transform.IsChildOf(fighter);
            // What is drawn see-through hides nothing behind it.
            if (!mine && SeeThrough(renderer))
                continue;
            (mine ? own : level).Add(seen);
        }
        var eye = camera.Transform.Position;
        var found = new List<(MeshRenderer, MeshRenderer)>();
        foreach (var l in level)
        {
            foreach (var o in own)
            {
                if (Covers(l, o, eye))
                    found.Add((l.Renderer, o.Renderer));
            }
        }
        return found;
    }

    /// <summary>
    /// The most of an opposing balloon's rectangle the player's nearer balloons may cover while it
    /// still counts as seen: a balloon half in view is one the player can find and aim at.
    /// </summary>
    public const float MAX_COVERED = 0.5f;

    // Samples per side of a rectangle when measuring how much of it others cover.
    private const int COVER_SAMPLES = 10;

    /// <summary>
    /// The share of <paramref name="back"/>'s screen rectangle that the rectangles of those of
    /// <paramref name="fronts"/> able to hide it (<see cref="Covers"/>) lie over, from 0 to 1.
    /// </summary>
    public static float CoveredFraction(in Seen back, IReadOnlyList<Seen> fronts, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(fronts);
        var over = new List<RectangleF>();
        foreach (var f in fronts)
        {
            if (Covers(f, back, eye))
                over.Add(f.Screen.Rect);
        }
        if (over.Count == 0)
            return 0f;
        var r = back.Screen.Rect;
        int covered = 0;
        for (int i = 0; i < COVER_SAMPLES; i++)
        {
            for (int j = 0; j < COVER_SAMPLES; j++)
            {
                float x = r.X + r.Width * (i + 0.5f) / COVER_SAMPLES;
                float y = r.Y + r.Height * (j + 0.5f) / COVER_SAMPLES;
                if (over.Exists(o => o.Contains(x, y)))
                    covered++;
            }
        }
        return covered / (float)(COVER_SAMPLES * COVER_SAMPLES);
    }

    /// <summary>The most opaque a balloon drawn see-through may be and still hide nothing behind it.</summary>
    public const float SEE_THROUGH_ALPHA = 0.4f;

    /// <summary>Whether <paramref name="renderer"/> is drawn see-through, blended over what is behind it at <see cref="SEE_THROUGH_ALPHA"/> or less.</summary>
    public static bool SeeThrough(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var material = renderer.Material;
        return material.Transparent && material.Color.A <= SEE_THROUGH_ALPHA;
    }

    /// <summary>How an opposing balloon shows in the arena.</summary>
    public enum TargetView
    {
        Clear,
        OffScreen,
        BehindHud,
        BehindOwnBalloon,
    }

    /// <summary>
    /// How the worst-placed of the opponent's balloons shows through <paramref name="camera"/>:
    /// wholly on the screen, below every rectangle of <paramref name="hud"/> and not more than
    /// <see cref="MAX_COVERED"/> behind the player's own balloons that are drawn opaque, or the
    /// first of those it fails.
    /// </summary>
    public static TargetView OpposingBalloons(Map map, RenderCamera camera, IReadOnlyList<RectangleF> hud)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(hud);
        var screen = new RectangleF(0f, 0f, camera.PixelWidth, camera.PixelHeight);
        float hudBottom = HudBottom(screen, hud);
        var own = new List<Seen>();
        foreach (var balloon in Balloons(map.playerCharacter.balloonManager))
        {
            if (!SeeThrough(balloon) && See(camera, balloon) is { } seen)
                own.Add(seen);
        }
        var eye = camera.Transform.Position;
        var worst = TargetView.Clear;
        foreach (var balloon in OpposingBalloonRenderers(map))
        {
            var view = TargetView.Clear;
            if (See(camera, balloon) is not { } seen || !seen.Screen.Inside(screen))
                view = TargetView.OffScreen;
            else if (seen.Screen.Rect.YMax > hudBottom)
                view = TargetView.BehindHud;
            else if (CoveredFraction(seen, own, eye) > MAX_COVERED)
                view = TargetView.BehindOwnBalloon;
            if (worst == TargetView.Clear)
                worst = view;
        }
        return worst;
    }

    /// <summary>
    /// The boss's parts that do not show whole through <paramref name="camera"/>: every drawn mesh
    /// of a part (its body, arms, weapons and balloons) on the screen and below <paramref name="hud"/>.
    /// </summary>
    public static List<BossPart> BossPartsCut(Boss boss, RenderCamera camera, IReadOnlyList<RectangleF> hud)
    {
        ArgumentNullException.ThrowIfNull(boss);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(hud);
        var screen = new RectangleF(0f, 0f, camera.PixelWidth, camera.PixelHeight);
        float hudBottom = HudBottom(screen, hud);
        var cut = new List<BossPart>();
        foreach (var part in boss.GetComponentsInChildren<BossPart>())
        {
            foreach (var renderer in part.GetComponentsInChildren<MeshRenderer>())
            {
                if (See(camera, renderer) is not { } seen || !seen.Screen.Inside(screen) || seen.Screen.Rect.YMax > hudBottom)
                {
                    cut.Add(part);
                    break;
                }
            }
        }
        return cut;
    }

    /// <summary>The screen rectangles of the HUD's top row that are up now: the back button, the boss header or the boss-progress row.</summary>
    public static List<RectangleF> TopHud(MenuGame hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var rects = new List<RectangleF>();
        hud.TopRow(rects);
        return rects;
    }

    /// <summary>The bodies of the opponent's balloons: the enemy fighter's, or every boss part's.</summary>
    public static IEnumerable<MeshRenderer> OpposingBalloonRenderers(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.enemyCharacter.IsAlive())
            return Balloons(map.enemyCharacter!.balloonManager);
        if (map.bossCharacter.IsAlive())
            return map.bossCharacter!.GetComponentsInChildren<BossPart>().SelectMany(p => Balloons(p.partBalloonManager));
        return [];
    }

    private static IEnumerable<MeshRenderer> Balloons(BalloonManager? manager)
    {
        if (manager is null)
            yield break;
        foreach (var balloon in manager.balloonList)
        {
            if (balloon.IsAlive() && balloon.GameObject.ActiveInHierarchy && balloon.GetComponent<MeshRenderer>() is { } renderer)
                yield return renderer;
        }
    }

    // The lowest edge of the HUD's top row: what shows above it is behind the HUD.
    private static float HudBottom(RectangleF screen, IReadOnlyList<RectangleF> hud)
    {
        float bottom = screen.YMax;
        foreach (var r in hud)
            bottom = MathF.Min(bottom, r.Y);
        return bottom;
    }

    private static float Axis(Vector3 v, int a) => a switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
