/*
 * Gives UI tests a world with a default canvas and a finger they move by script. Each input helper
 * queues its event and then runs at least one frame, so the world has handled it by the time the
 * helper returns. The layout helpers build on Rect and take the same units as the finger
 * positions. Disposing the fixture disposes the world.
 */
using System.Numerics;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

/// <summary>A world whose window is the reference size (one canvas unit per pixel) with a scripted finger.</summary>
internal sealed class UiFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public UiFixture(int width = 1248, int height = 2688)
    {
        // World must be set before NewCanvas is called, since that creates its object in it.
        World = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height });
        Input = new ScriptedInput();
        World.InputSource = Input;
        Canvas = NewCanvas("Canvas", 0);
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var go = new GameObject(World, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child rectangle placed by its lower-left corner in canvas units (centre anchors of a reference-sized parent).</summary>
    public GameObject Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(World, name, parent);
        var rect = go.AddComponent<RectTransform>();
        // A rectangle at 100,100 sized 300 by 200 directly on the canvas covers x 100..400 and y
        // 100..300.
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return go;
    }

    public Image Panel(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).AddComponent<Image>();

    /// <summary>
    /// Several buttons can share one list, since each click appends the button's name; with null no
    /// listener is added. The white image lets state colours show unaltered.
    /// </summary>
    public Button Button(string name, Transform parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var go = Rect(name, parent, x, y, w, h);
        go.AddComponent<Image>().Color = Color.White;
        var button = go.AddComponent<Button>();
        if (clicks is not null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.RunFrame(Frame);
    }

    public void Down(float x, float y)
    {
        Input.PointerDown(new Vector2(x, y));
        Frames(1);
    }

    public void Move(float x, float y)
    {
        Input.PointerMove(new Vector2(x, y));
        Frames(1);
    }

    public void Up(float x, float y)
    {
        Input.PointerUp(new Vector2(x, y));
        Frames(1);
    }

    /// <summary>
    /// Takes three frames: press, one held, release.
    /// </summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Frames(1);
        Up(x, y);
    }

    /// <summary>
    /// Press and release get a frame each, so the world can see the key held before it goes up.
    /// </summary>
    public void Key(Key key)
    {
        Input.KeyDown(key);
        Frames(1);
        Input.KeyUp(key);
        Frames(1);
    }

    public void Dispose() => World.Dispose();
}
