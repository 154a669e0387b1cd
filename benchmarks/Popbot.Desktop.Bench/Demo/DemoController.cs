using System.Globalization;
using System.Numerics;
using Popbot.Platform.Audio;
using Popbot.Platform.Camera;
using Popbot.Platform.Input;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Desktop.Bench.Demo;

/// <summary>
/// Runs the demo's interactions and reports its state on standard output, one line per change,
/// for the window tests to read: <c>demo clicks=N drag=(dx,dy) color=#RRGGBB</c> (drag in window
/// pixels, Y up), <c>demo camera=NAME</c>, a <c>demo ready …</c> line after the first frame with the
/// button's and the robot's positions in xdotool's frame (window pixels from the top-left), and a
/// <c>frame N</c> line every few seconds.
/// </summary>
public sealed class DemoController : Behaviour
{
    private const int FrameReportInterval = 300;

    private readonly PanRecognizer _pan = new() { MinimumDistance = 6f };
    private int _clicks;
    private int _colorIndex;
    private Vector2 _drag;
    private Vector2 _pressedAt;
    private bool _reportedReady;

    public DemoRobot Robot { get; set; } = null!;

    public ParticleSystem Confetti { get; set; } = null!;

    public Button Button { get; set; } = null!;

    public VirtualCamera FollowCam { get; set; } = null!;

    public VirtualCamera SideCam { get; set; } = null!;

    public RenderCamera Camera { get; set; } = null!;

    public AudioSource Audio { get; set; } = null!;

    public AudioClip ClickSound { get; set; } = null!;

    /// <summary>Animation events heard from the robot's idle clip.</summary>
    public int Beeps { get; set; }

    public string ColorHex
    {
        get
        {
            var c = Robot.BodyMaterial.Color;
            return string.Create(CultureInfo.InvariantCulture, $"#{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}");
        }
    }

    protected override void Start()
    {
        Button.OnClick.AddListener(OnClick, this);
        _pan.StateUpdated.AddListener(OnPan, this);
        World.Gestures.Register(_pan);
    }

    protected override void OnDestroy() => World.Gestures.Unregister(_pan);

    protected override void Update()
    {
        if (World.Input.PointerPressed)
            _pressedAt = World.Input.PointerPosition;
        if (World.Input.KeyPressed(Key.Tab))
        {
            bool toSide = SideCam.Priority <= FollowCam.Priority;
            SideCam.Priority = toSide ? FollowCam.Priority + 10 : FollowCam.Priority - 10;
            Console.WriteLine($"demo camera={(toSide ? SideCam : FollowCam).GameObject.Name}");
        }
        int frame = World.Time.FrameCount;
        if (frame % FrameReportInterval == 0)
            Console.WriteLine($"frame {frame}");
    }

    protected override void LateUpdate()
    {
        // After the first frame the UI has laid itself out and the camera has been placed.
        if (_reportedReady || World.Time.FrameCount < 2)
            return;
        _reportedReady = true;
        int h = World.Screen.Height;
        var b = Button.GetComponent<RectTransform>()!.GetScreenCenter();
        var f = Camera.WorldToScreenPoint(Robot.Root.Transform.Position + new Vector3(0, 0.9f, 0));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"demo ready window={World.Screen.Width}x{h} button=({b.X:0},{h - b.Y:0}) figure=({f.X:0},{h - f.Y:0})"));
        Report();
    }

    private void OnClick()
    {
        _clicks++;
        _colorIndex = (_colorIndex + 1) % DemoScene.Palette.Length;
        Robot.BodyMaterial.Color = DemoScene.Palette[_colorIndex];
        Audio.PlayOneShot(ClickSound);
        Confetti.StartColor = DemoScene.Palette[_colorIndex];
        Confetti.StartColorMax = Color.FromHex("#FFE066");
        Confetti.Emit(40);
        Report();
    }

    private void OnPan(GestureRecognizer pan)
    {
        if (pan.State is GestureState.Began or GestureState.Executing or GestureState.Ended)
        {
            // The pan begins a few pixels from the press with no movement of its own: count those pixels too.
            var delta = pan.State == GestureState.Began ? pan.FocusPosition - _pressedAt : pan.FocusDelta;
            if (delta != Vector2.Zero)
            {
                _drag += delta;
                MoveRobot(pan.FocusPosition - delta, pan.FocusPosition);
            }
        }
        if (pan.State == GestureState.Ended)
            Report();
    }

    /// <summary>Slides the robot over the ground by the ground distance between two pointer positions, so it follows the finger.</summary>
    private void MoveRobot(Vector2 from, Vector2 to)
    {
        if (!GroundPoint(from, out var a) || !GroundPoint(to, out var b))
            return;
        var p = Robot.Root.Transform.Position + (b - a);
        p.X = Math.Clamp(p.X, -6f, 6f);
        p.Z = Math.Clamp(p.Z, -3f, 16f);
        Robot.Root.Transform.Position = p;
    }

    private bool GroundPoint(Vector2 screen, out Vector3 point)
    {
        var ray = Camera.ScreenPointToRay(screen);
        point = default;
        if (ray.Direction.Y > -1e-4f)
            return false;
        point = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return true;
    }

    private void Report() => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"demo clicks={_clicks} drag=({_drag.X:0},{_drag.Y:0}) color={ColorHex} beeps={Beeps}"));

    private static int ToByte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
