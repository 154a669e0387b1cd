/*
 * Checks that raycasts, pointer state, presses, draw lists and rectangles stay correct when the
 * scene changes after it has been laid out. The tests share one pattern: build a scene, run frames
 * or read results so that there is something to keep, make one change, then compare with the
 * expected answer. For the still-finger cases Build sets up the scene and hands back the change as
 * a delegate, and NameAt turns a raycast into a name. Some checks come straight after the change
 * and others after a frame, because a raycast answers at once while the pointer flags are set by a
 * frame's input pass. The last theory compares kept rectangles with ones that Fresh works out
 * again by recursion.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

/// <summary>
/// The UI keeps its laid-out graphics between frames and raycasts while nothing changes; every change
/// that can put a graphic under a finger that does not move, or take one away, must still be seen.
/// </summary>
public class LayoutCacheTests
{
    /// <summary>
    /// In window pixels. On the fixture's default window these equal canvas units, so the scenes in
    /// Build can be placed around the same numbers.
    /// </summary>
    private static readonly Vector2 Finger = new(300f, 300f);

    /// <summary>
    /// The three names are what lies under the finger once settled, right after the change, and one
    /// frame later; "" means nothing is hit. The last two differ just in the two rows that destroy
    /// something.
    /// </summary>
    [Theory]
    [InlineData("moved by its transform", "", "b", "b")]
    [InlineData("moved away", "b", "", "")]
    [InlineData("parent moved", "", "child", "child")]
    [InlineData("parent without a rectangle moved", "", "child", "child")]
    [InlineData("parent without a rectangle moved it away", "child", "", "")]
    [InlineData("grown by its layout", "", "b", "b")]
    [InlineData("parent stretched", "", "child", "child")]
    [InlineData("scaled in from nothing", "", "b", "b")]
    [InlineData("activated", "", "b", "b")]
    [InlineData("deactivated", "b", "", "")]
    [InlineData("activated under a parent without a rectangle", "", "child", "child")]
    [InlineData("enabled", "", "b", "b")]
    [InlineData("disabled", "b", "", "")]
    [InlineData("hidden first image removed", "", "", "b")]
    [InlineData("made a raycast target", "", "b", "b")]
    [InlineData("group stops touches again", "", "b", "b")]
    [InlineData("group lets touches through", "b", "", "")]
    [InlineData("created", "", "new", "new")]
    [InlineData("given an image", "", "b", "b")]
    [InlineData("parent given a rectangle", "child", "", "")]
    [InlineData("reparented into the canvas", "", "b", "b")]
    [InlineData("raised above its sibling", "over", "under", "under")]
    [InlineData("canvas sorted on top", "over", "under", "under")]
    [InlineData("canvas enabled", "under", "over", "over")]
    [InlineData("window resized", "", "b", "b")]
    [InlineData("overlay destroyed", "over", "over", "under")]
    public void A_change_under_a_still_finger_is_seen_at_once_and_by_the_next_frame(string change, string before, string now, string next)
    {
        using var ui = new UiFixture();
        var apply = Build(ui, change);
        ui.Input.PointerMove(Finger);
        // Lets the scene be laid out and the pointer be seen over it before the change, so a stale
        // result would have something to come from.
        ui.Frames(3);
        Assert.Equal(before, NameAt(ui.World.Ui, Finger));
        Assert.Equal(before != "", ui.World.Ui.PointerOverUi);

        // The pointer gets no new move from here on, so a different hit can come from the scene
        // alone.
        apply();

        // Raycasts answer as laid out now, without waiting for a frame.
        Assert.Equal(now, NameAt(ui.World.Ui, Finger));
        ui.Frames(1);
        Assert.Equal(next, NameAt(ui.World.Ui, Finger));
        // A destruction lands at the end of its frame, after that frame's input pass.
        if (now == next)
            Assert.Equal(next != "", ui.World.Ui.PointerOverUi);
        // Gives the input pass a frame that starts after the destruction. In "hidden first image
        // removed" the flag may still be false after the first frame and has to be true after this
        // one.
        ui.Frames(1);
        Assert.Equal(next != "", ui.World.Ui.PointerOverUi);
    }

    [Fact]
    public void A_button_tweened_across_a_still_finger_is_hit_exactly_while_it_covers_it()
    {
        using var ui = new UiFixture();
        // Starts at x 0 to 100 and spans y 250 to 350, so it covers the finger while its left edge
        // travels from 200 to 300.
        var button = ui.Button("b", ui.Canvas.Transform, 0f, 250f, 100f, 100f);
        var rect = button.GetComponent<RectTransform>()!;
        button.Transform.TweenLocalMoveX(button.Transform.LocalPosition.X + 600f, 1f).SetEase(Ease.Linear);
        ui.Input.PointerMove(Finger);

        // Counts covered frames. Without the count, a button that never reached the finger would
        // pass each comparison in the loop.
        int over = 0;
        for (int frame = 0; frame < 70; frame++)
        {
            // A frame's input pass runs before its tweens: it sees the placement the last frame left.
            bool covered = rect.ContainsScreenPoint(Finger);
            ui.Frames(1);
            Assert.Equal(covered, ui.World.Ui.PointerOverInteractive);
            // Checked against the placement this frame's tween has just left, unlike the flag
            // above, which belongs to the placement before it. Off the button the raycast gives
            // null, which is not the image, so both sides are false.
            Assert.Equal(rect.ContainsScreenPoint(Finger), ReferenceEquals(ui.World.Ui.Raycast(Finger), button.GetComponent<Image>()));
            over += covered ? 1 : 0;
        }
        // 100 of the 600 units pass under the finger: about a sixth of the second.
        Assert.InRange(over, 8, 12);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("made non-interactable", false)]
    [InlineData("group made non-interactable", false)]
    public void Interactability_under_a_still_finger_follows_the_button(string change, bool interactive)
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", ui.Canvas.Transform, 200f, 200f, 200f, 200f);
        // Present in the "nothing" row as well, which shows that a group left at its defaults does
        // not block the button.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        ui.Input.PointerMove(Finger);
        ui.Frames(2);
        Assert.True(ui.World.Ui.PointerOverInteractive);

        if (change == "made non-interactable")
            button.Interactable = false;
        else if (change == "group made non-interactable")
            group.Interactable = false;
        ui.Frames(1);

        // A button that cannot be used still lies under the finger: it counts as UI, though not as
        // something interactive.
        Assert.True(ui.World.Ui.PointerOverUi);
        Assert.Equal(interactive, ui.World.Ui.PointerOverInteractive);
        Assert.Equal(interactive, button.IsInteractableInHierarchy);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("destroyed", false)]
    [InlineData("deactivated", false)]
    [InlineData("disabled", false)]
    [InlineData("made non-interactable", false)]
    [InlineData("group made non-interactable", false)]
    [InlineData("moved away", false)]
    [InlineData("moved away and back", true)]
    public void A_button_changed_while_held_clicks_only_if_it_is_still_there_to_release_on(string change, bool clicks)
    {
        using var ui = new UiFixture();
        var clicked = new List<string>();
        var button = ui.Button("b", ui.Canvas.Transform, 200f, 200f, 200f, 200f, clicked);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        ui.Down(Finger.X, Finger.Y);
        // The press needs a frame's input pass to reach the button; the assertion after it makes
        // sure each case really starts from a held button.
        ui.Frames(2);
        Assert.True(button.IsPressed);
        // Kept as a world position, so the button can be put back exactly where it was pressed.
        var home = button.Transform.Position;

        switch (change)
        {
            case "destroyed":
                ui.World.Destroy(button.GameObject);
                break;
            case "deactivated":
                button.GameObject.SetActive(false);
                break;
            case "disabled":
                button.Enabled = false;
                break;
            case "made non-interactable":
                button.Interactable = false;
                break;
            case "group made non-interactable":
                group.Interactable = false;
                break;
            case "moved away":
            case "moved away and back":
                // Shifts the button from x 200..400 to 700..900, clear of the finger at 300.
                button.Transform.Position = home + new Vector3(500f, 0f, 0f);
                break;
        }
        // Two frames, because a destroyed object goes at the end of the first and the second then
        // runs without it.
        ui.Frames(2);
        if (change == "moved away and back")
        {
            // Leaving the finger ends the pressed look but not the hold: once the button is back
            // under the finger it is pressed again, and the release clicks.
            Assert.False(button.IsPressed);
            button.Transform.Position = home;
            ui.Frames(2);
        }
        // IsAlive comes first so that IsPressed is not read from a destroyed button.
        Assert.Equal(clicks, button.IsAlive() && button.IsPressed);
        ui.Up(Finger.X, Finger.Y);

        // Compares the whole list, so a second click from the same release would fail too.
        Assert.Equal(clicks ? new[] { "b" } : Array.Empty<string>(), clicked);
        // Holds for a button that vanished during the press as well: the release must leave no
        // reference to it behind.
        Assert.Null(ui.World.Ui.PressedSelectable);
    }

    /// <summary>
    /// After the change come the number of entries, then the alpha, position and width expected of
    /// the first one. The panel is drawn before its child, so it stays first when the hidden child
    /// appears.
    /// </summary>
    [Theory]
    [InlineData("nothing", 1, 1f, 100f, 100f, 200f)]
    [InlineData("group faded", 1, 0.5f, 100f, 100f, 200f)]
    [InlineData("hidden child shown", 2, 1f, 100f, 100f, 200f)]
    [InlineData("resized", 1, 1f, 100f, 100f, 300f)]
    [InlineData("moved", 1, 1f, 110f, 120f, 200f)]
    public void The_draw_list_follows_a_change_made_between_two_draws(string change, int count, float alpha, float x, float y, float width)
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("panel", ui.Canvas.Transform, 100f, 100f, 200f, 200f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var hidden = ui.Panel("hidden", panel.Transform, 0f, 0f, 50f, 50f);
        // Disabled graphics are left out of the draw list, which therefore starts with the panel
        // alone.
        hidden.Enabled = false;
        ui.Frames(2);
        // Also makes the first of the two draws: anything the UI keeps from building a list is in
        // place before the change.
        Assert.Equal(1, ui.World.Ui.BuildDrawList().Count);

        switch (change)
        {
            case "group faded":
                group.Alpha = 0.5f;
                break;
            case "hidden child shown":
                hidden.Enabled = true;
                break;
            case "resized":
                // The left edge stays at 100 while the width goes to 300, because the panel grows
                // away from its lower-left pivot.
                panel.RectTransform.SizeDelta = new Vector2(300f, 200f);
                break;
            case "moved":
                panel.Transform.Position += new Vector3(10f, 20f, 0f);
                break;
        }
        // No frame runs between the change and this call, so the list itself has to notice the
        // change.
        var list = ui.World.Ui.BuildDrawList();

        Assert.Equal(count, list.Count);
        Assert.Equal(alpha, list[0].Color.A, 4);
        // Compared without a tolerance, which works because these cases use whole numbers at a
        // scale of 1.
        Assert.Equal(new RectangleF(x, y, width, 200f), list[0].Rect);
    }

    /// <summary>
    /// Covers a lone widget, a lone widget joined by a new one before the next frame, and a crowd
    /// of 300. The settled position must be the same number in each.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(300, false)]
    public void Widgets_moved_through_their_transforms_settle_where_their_own_layout_puts_them(int count, bool withNewWidget)
    {
        using var ui = new UiFixture();
        // A size with a fraction that a float cannot hold exactly, so that the layout arithmetic
        // rounds.
        var parent = ui.Rect("parent", ui.Canvas.Transform, 0f, 0f, 1000.7f, 1000.7f);
        var markers = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(ui.World, "marker", parent.Transform);
            go.AddComponent<RectTransform>().Set(new Vector2(0.3f), new Vector2(0.3f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
            markers.Add(go.Transform);
        }
        // Lays the markers out once, so the later move is a change to a settled widget and not its
        // first placement.
        ui.Frames(2);

        // A move is adopted as an anchored position, then written back from it: the layout's own
        // arithmetic, which need not give back the very number the move set.
        float reference = -0.5f * 1000.7f + 0.3f * 1000.7f;
        float moved = 0.1f;
        float settled = reference + (moved - reference);
        // Guards the test itself: if the round trip gave 0.1 back exactly, the final check could
        // not tell a position written back by the layout from one left as it was set.
        Assert.NotEqual(moved, settled);
        foreach (var t in markers)
            t.LocalPosition = new Vector3(moved, 0f, 0f);
        // Creates a widget between the move and the next frame, so the moved marker has to settle
        // correctly while the set of widgets changes as well.
        if (withNewWidget)
            ui.Panel("new", ui.Canvas.Transform, 0f, 0f, 10f, 10f);
        ui.Frames(2);

        // Exact equality on purpose: the two candidate values differ just by rounding, and a
        // tolerance would accept either.
        Assert.All(markers, t => Assert.Equal(settled, t.LocalPosition.X));
    }

    [Fact]
    public void A_held_button_that_moves_draws_its_shrink_about_where_it_is_now()
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", ui.Canvas.Transform, 200f, 200f, 400f, 400f);
        // Leaves no transition running between the two measurements, so they differ by the move
        // alone.
        button.FadeDuration = 0f;
        ui.Panel("label", button.Transform, 100f, 100f, 100f, 100f);
        ui.Down(Finger.X, Finger.Y);
        ui.Frames(2);
        Assert.True(button.IsPressed);
        // Entry 0 is the button's own image and entry 1 its label. The label is measured because
        // the shrink reaches it through its parent.
        var before = ui.World.Ui.BuildDrawList()[1].Rect;

        // The button goes from 200..600 to 250..650 in x and 230..630 in y, so it still covers the
        // finger and stays pressed.
        button.Transform.Position += new Vector3(50f, 30f, 0f);
        ui.Frames(1);
        var after = ui.World.Ui.BuildDrawList()[1].Rect;

        Assert.True(button.IsPressed);
        // Shrinking about the old centre would move the label by 50 × PressedScale instead of the
        // full 50.
        Assert.Equal(before.X + 50f, after.X, 3);
        Assert.Equal(before.Y + 30f, after.Y, 3);
        Assert.Equal(100f * button.PressedScale, after.Width, 3);
    }

    // Builds the case's scene (the finger rests at 300, 300) and returns its change.
    private static Action Build(UiFixture ui, string change)
    {
        // Everything is placed in canvas coordinates. Panels and rects made by the fixture have
        // their pivot at the lower-left corner, so setting a Position sets that corner.
        var canvas = ui.Canvas.Transform;
        switch (change)
        {
            case "moved by its transform":
            {
                var b = ui.Panel("b", canvas, 600f, 600f, 200f, 200f);
                // From 600..800 on both axes to 250..450, which takes in 300.
                return () => b.Transform.Position = new Vector3(250f, 250f, 0f);
            }
            case "moved away":
            {
                var b = ui.Panel("b", canvas, 250f, 250f, 200f, 200f);
                return () => b.Transform.Position = new Vector3(600f, 600f, 0f);
            }
            case "parent moved":
            {
                var parent = ui.Rect("parent", canvas, 600f, 600f, 400f, 400f);
                ui.Panel("child", parent.Transform, 0f, 0f, 200f, 200f);
                // The child sits at the parent's corner, so it goes from 600..800 to 200..400
                // without being touched itself.
                return () => parent.Transform.Position = new Vector3(200f, 200f, 0f);
            }
            case "grown by its layout":
            {
                var b = ui.Panel("b", canvas, 100f, 100f, 100f, 100f);
                // The corner stays at 100 and the far edge goes from 200 to 400, past the finger,
                // with no change of position.
                return () => b.RectTransform.SizeDelta = new Vector2(300f, 300f);
            }
            case "parent stretched":
            {
                var parent = ui.Rect("parent", canvas, 100f, 100f, 100f, 100f);
                // Given no size of its own: Stretch ties it to the parent, so it covers 100..200
                // now and 100..400 once the parent grows.
                ui.Panel("child", parent.Transform, 0f, 0f, 0f, 0f).RectTransform.Stretch();
                return () => parent.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 300f);
            }
            case "scaled in from nothing":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                // At zero scale the panel has no area, so it cannot be hit although it is active
                // and enabled.
                b.Transform.LocalScale = Vector3.Zero;
                return () => b.Transform.LocalScale = Vector3.One;
            }
            case "activated":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                b.GameObject.SetActive(false);
                return () => b.GameObject.SetActive(true);
            }
            case "deactivated":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                return () => b.GameObject.SetActive(false);
            }
            case "parent without a rectangle moved":
            case "parent without a rectangle moved it away":
            {
                // Only the child is hit-tested; the move reaches it through its parent's placement.
                bool away = change.EndsWith("away", StringComparison.Ordinal);
                var plain = new GameObject(ui.World, "plain", canvas);
                // The child keeps its offset of 200: with its parent at 400 it lies at 600..800
                // and misses the finger, with its parent at 0 it lies at 200..400 and covers it.
                plain.Transform.Position = away ? Vector3.Zero : new Vector3(400f, 400f, 0f);
                ui.Panel("child", plain.Transform, 200f, 200f, 200f, 200f);
                return () => plain.Transform.Position = away ? new Vector3(400f, 400f, 0f) : Vector3.Zero;
            }
            case "activated under a parent without a rectangle":
            {
                var plain = new GameObject(ui.World, "plain", canvas);
                plain.Transform.Position = Vector3.Zero;
                ui.Panel("child", plain.Transform, 200f, 200f, 200f, 200f);
                // Deactivates the parent and leaves the child's own flag alone, so the child has
                // to be found again through its ancestor.
                plain.SetActive(false);
                return () => plain.SetActive(true);
            }
            case "enabled":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                b.Enabled = false;
                return () => b.Enabled = true;
            }
            case "disabled":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                return () => b.Enabled = false;
            }
            case "hidden first image removed":
            {
                // The first live graphic of an object is the one that counts.
                var first = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                first.Enabled = false;
                // Enabled, yet not hit: the disabled image before it on the same object still
                // stands in its way.
                first.GameObject.AddComponent<Image>();
                // Destroys the first Image component and not its object. The second one takes over
                // when the destruction lands, which is why this row changes one frame late.
                return () => ui.World.Destroy(first);
            }
            case "made a raycast target":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                b.RaycastTarget = false;
                return () => b.RaycastTarget = true;
            }
            case "group stops touches again":
            {
                var b = ui.Panel("b", canvas, 200f, 200f, 200f, 200f);
                var group = b.GameObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                return () => group.BlocksRaycasts = true;
            }
            case "group lets touches through":
            {
                var parent = ui.Rect("parent", canvas, 0f, 0f, 1248f, 2688f);
                // The group sits on the parent, so its setting has to reach the panel from above.
                // The parent carries no graphic and is never hit itself.
                var group = parent.AddComponent<CanvasGroup>();
                ui.Panel("b", parent.Transform, 200f, 200f, 200f, 200f);
                return () => group.BlocksRaycasts = false;
            }
            case "created":
                return () => ui.Panel("new", canvas, 200f, 200f, 200f, 200f);
            case "given an image":
            {
                // A rectangle without a graphic takes up space but gives a raycast nothing to hit.
                var b = ui.Rect("b", canvas, 200f, 200f, 200f, 200f);
                return () => b.AddComponent<Image>();
            }
            case "parent given a rectangle":
            {
                // The child's anchors then refer to the new rectangle's lower-left corner, (-50, -50).
                var plain = new GameObject(ui.World, "plain", canvas);
                plain.Transform.Position = Vector3.Zero;
                // Covers 250..310 at first. Measured from the corner at -50 it covers 200..260 and
                // misses the finger.
                ui.Panel("child", plain.Transform, 250f, 250f, 60f, 60f);
                return () => plain.AddComponent<RectTransform>();
            }
            case "reparented into the canvas":
            {
                var outside = new GameObject(ui.World, "outside");
                var b = ui.Panel("b", outside.Transform, 200f, 200f, 200f, 200f);
                // Passing false keeps the layout numbers, so the panel lands at 200..400 of the
                // canvas. Outside a canvas it could not be hit.
                return () => b.Transform.SetParent(canvas, false);
            }
            case "raised above its sibling":
            {
                var under = ui.Panel("under", canvas, 200f, 200f, 200f, 200f);
                ui.Panel("over", canvas, 250f, 250f, 200f, 200f);
                // Both panels cover the finger, and among siblings the last one is on top, so
                // reordering alone changes the answer.
                return () => under.Transform.SetAsLastSibling();
            }
            case "canvas sorted on top":
            {
                var low = ui.NewCanvas("low", -1);
                ui.Panel("under", low.Transform, 200f, 200f, 200f, 200f);
                ui.Panel("over", canvas, 250f, 250f, 200f, 200f);
                // Goes from -1 to 1, from below the fixture's canvas to above it; the overlapping
                // panels themselves do not change.
                return () => low.SortOrder = 1;
            }
            case "canvas enabled":
            {
                var high = ui.NewCanvas("high", 1);
                ui.Panel("over", high.Transform, 200f, 200f, 200f, 200f);
                ui.Panel("under", canvas, 250f, 250f, 200f, 200f);
                // Sorted on top but disabled, so the panel on the lower canvas is hit until the
                // change.
                high.Enabled = false;
                return () => high.Enabled = true;
            }
            case "window resized":
            {
                // At half the window the canvas halves: 560..660 lands on 280..330.
                ui.Panel("b", canvas, 560f, 560f, 100f, 100f);
                return () =>
                {
                    // Halving both sides keeps the aspect ratio, so the canvas scales by 0.5 and
                    // gets no letterbox offset.
                    ui.World.Screen.Width = 624;
                    ui.World.Screen.Height = 1344;
                };
            }
            case "overlay destroyed":
            {
                ui.Panel("under", canvas, 200f, 200f, 200f, 200f);
                var over = ui.Panel("over", canvas, 250f, 250f, 200f, 200f);
                return () => ui.World.Destroy(over.GameObject);
            }
            default:
                // Makes a misspelt or unhandled case name fail instead of testing nothing.
                throw new ArgumentException(change, nameof(change));
        }
    }

    [Theory]
    [InlineData("parent resized")]
    [InlineData("grandparent resized")]
    [InlineData("moved under an unwalked parent that then grows")]
    [InlineData("parent given a rectangle")]
    [InlineData("parent's rectangle destroyed")]
    [InlineData("window resized")]
    [InlineData("own layout changed")]
    public void A_kept_rectangle_follows_every_change_of_the_chain_it_was_worked_out_from(string change)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas.Transform;
        var panel = ui.Rect("panel", canvas, 100f, 100f, 400f, 400f);
        // Has no RectTransform at first, so the chain of rectangles is broken between panel and
        // inset.
        var plain = new GameObject(ui.World, "plain", panel.Transform);
        var inset = new GameObject(ui.World, "inset", plain.Transform).AddComponent<RectTransform>();
        // Stretched over its parent rectangle and 20 smaller each way, so any change in the
        // parent's size shows in it.
        inset.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20f, -20f));
        var badge = new GameObject(ui.World, "badge", inset.Transform).AddComponent<RectTransform>();
        // Spans from a quarter to the far edge of inset plus 10, so its size is 0.75 × inset + 10
        // and depends on the whole chain above.
        badge.Set(new Vector2(0.25f), Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10f, 10f));
        var outside = new GameObject(ui.World, "outside").AddComponent<RectTransform>();
        outside.SizeDelta = new Vector2(300f, 300f);
        ui.Frames(2);
        // Read for the side effect: whatever the getters keep is filled before the change. The
        // reads before each later change below serve the same end.
        _ = badge.Rect;
        _ = inset.Rect;

        switch (change)
        {
            case "parent resized":
                plain.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
                ui.Frames(1);
                _ = badge.Rect;
                // Resized after the last frame, so the getters must notice by themselves. The
                // inset goes from 180 × 80 to 480 × 280, and the badge from 145 × 70 to 370 × 220.
                plain.GetComponent<RectTransform>()!.SizeDelta = new Vector2(500f, 300f);
                break;
            case "grandparent resized":
                // Stretching plain closes the gap, so a resize of the panel passes through it to
                // inset and badge.
                plain.AddComponent<RectTransform>().Stretch();
                ui.Frames(1);
                _ = badge.Rect;
                panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(640f, 320f);
                break;
            case "moved under an unwalked parent that then grows":
                // outside has no canvas above it. The badge is read before and after a frame here,
                // then the new parent grows with no frame to follow.
                inset.Transform.SetParent(outside.Transform, false);
                _ = badge.Rect;
                ui.Frames(1);
                _ = badge.Rect;
                outside.SizeDelta = new Vector2(900f, 50f);
                break;
            case "parent given a rectangle":
                // Inset becomes 40 × 60 and the badge 40 × 55, although neither of them was
                // changed.
                plain.AddComponent<RectTransform>().SizeDelta = new Vector2(60f, 80f);
                break;
            case "parent's rectangle destroyed":
                plain.AddComponent<RectTransform>().SizeDelta = new Vector2(60f, 80f);
                ui.Frames(1);
                _ = badge.Rect;
                ui.World.Destroy(plain.GetComponent<RectTransform>()!);
                // The destruction lands at the end of this frame; without it the comparison would
                // still see the old parent rectangle.
                ui.Frames(1);
                break;
            case "window resized":
                // Stretches both links, so the canvas, panel, plain, inset and badge form one
                // unbroken chain when the window changes.
                plain.AddComponent<RectTransform>().Stretch();
                panel.GetComponent<RectTransform>()!.Stretch();
                ui.Frames(1);
                _ = badge.Rect;
                ui.World.Screen.Width = 624;
                ui.World.Screen.Height = 2000;
                ui.Frames(1);
                break;
            case "own layout changed":
                // The pivot moves the inset's rectangle relative to its origin, and the anchor
                // below changes the badge's size: one edit at each of two levels.
                inset.Pivot = Vector2.Zero;
                badge.AnchorMin = Vector2.Zero;
                break;
            default:
                throw new ArgumentException(change, nameof(change));
        }

        // Compares a possibly kept value with a recomputed one, exactly and at both levels, since
        // the inset could be right while the badge is stale.
        Assert.Equal(Fresh(inset), inset.Rect);
        Assert.Equal(Fresh(badge), badge.Rect);
    }

    // The rectangle worked out from scratch up the chain, keeping nothing.
    private static RectangleF Fresh(RectTransform rect)
    {
        // Looks at the direct parent and no further: a parent without a RectTransform ends the
        // climb even if a grandparent has one, and the default layout stands in for it.
        var parent = rect.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return rect.RectIn(parent is null ? default : new ParentLayout(true, Fresh(parent)));
    }

    /// <summary>
    /// No hit becomes "", so the test rows can state an empty spot as a plain string.
    /// </summary>
    private static string NameAt(UiSystem ui, Vector2 point) => ui.Raycast(point)?.Name ?? "";
}
