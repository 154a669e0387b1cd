/*
 * Hosts the HUD joystick on a bare canvas so that tests can send pointer input and read back what
 * it reports. The setup callback builds the controls and attaches the recorder before the first
 * frame. Down, Move and Up each queue one pointer event and step one frame, so Reports and the
 * positions are up to date when they return.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// A headless screen holding only a root canvas with the HUD's joystick (and, when asked, the touch
/// controller), every joystick report recorded in order.
/// </summary>
internal sealed class JoystickRig : IDisposable
{
    public JoystickRig(int screenHeight = 2688, bool isStatic = false, bool withController = false)
    {
        // The width keeps the 1248 by 2688 shape, so a height of 1344 gives 624. Multiplying first
        // matters, because 1248 / 2688 alone is 0 in integer division.
        var options = new WorldOptions { RethrowExceptions = true, ScreenWidth = screenHeight * 1248 / 2688, ScreenHeight = screenHeight };
        Host = new GameHost(options, w =>
        {
            var canvas = new GameObject(w, "Hud");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            Joystick = HudControls.Joystick(canvas.Transform);
            Joystick.isStatic = isStatic;
            Joystick.onMove.AddListener((move, action) => Reports.Add((move, action)));
            if (withController)
                Controller = HudControls.Controller(w).GetComponent<KvController>();
        });
        // One frame runs before any input, so tests start from controls that have already been
        // updated once.
        Host.StepFrame();
    }

    public GameHost Host { get; }

    public UiJoystick Joystick { get; private set; } = null!;

    public KvController? Controller { get; private set; }

    public List<(Vector2 Move, UiJoystick.e_Action Action)> Reports { get; } = new();

    public Vector2 BasePosition => Flat(Joystick.iBg.Transform.Position);

    public Vector2 KnobPosition => Flat(Joystick.iPoint.Transform.Position);

    public bool BaseShown => Joystick.iBg.GameObject.ActiveSelf;

    public void Down(Vector2 p)
    {
        Host.PointerDown(p.X, p.Y);
        Host.StepFrame();
    }

    public void Move(Vector2 p)
    {
        Host.PointerMove(p.X, p.Y);
        Host.StepFrame();
    }

    public void Up(Vector2 p)
    {
        Host.PointerUp(p.X, p.Y);
        Host.StepFrame();
    }

    public void Dispose() => Host.Dispose();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
