using System.Diagnostics.CodeAnalysis;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>
/// Picks the live virtual camera each frame after the late frame steps: the enabled one with the
/// highest priority, ties going to the one enabled or raised most recently. When the live camera
/// changes it blends position, rotation and field of view over the blend for that pair (the
/// default unless overridden) on the game clock, and drives the render camera's transform.
/// </summary>
public sealed class CameraBrain
{
    private readonly World _world;
    private readonly Registry<VirtualCamera> _cameras = new();
    private readonly List<(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend)> _overrides = new();
    private ulong _stamps;
    private VirtualCamera? _live;
    private VirtualCamera? _blendFrom;
    private CameraPose _fromPose;
    private CameraPose _output;
    private CameraBlend _blend;
    private double _blendElapsed;
    private bool _blending;

    internal CameraBrain(World world)
    {
        _world = world;
        world.Hook(FramePhase.LateFrame, LateFrame);
    }

    /// <summary>The blend used between cameras without an override: 0.6 s, easing in and out.</summary>
    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 0.6f);

    /// <summary>The camera shown (or being blended to); null before any virtual camera is enabled.</summary>
    public VirtualCamera? LiveCamera => _live;

    /// <summary>Whether a blend between two cameras is under way this frame.</summary>
    public bool IsBlending => _blending;

    /// <summary>How far the current blend has run in time, 0 to 1; 1 when not blending.</summary>
    public float BlendProgress => _blending ? (float)Math.Clamp(_blendElapsed / _blend.Duration, 0.0, 1.0) : 1f;

    /// <summary>The blend in progress, or the last one used.</summary>
    public CameraBlend ActiveBlend => _blend;

    /// <summary>The pose given to the render camera this frame.</summary>
    public CameraPose Output => _output;

    /// <summary>The camera driven; null drives the scene's main render camera.</summary>
    public RenderCamera? OutputCamera { get; set; }

    /// <summary>Raised when another virtual camera becomes live, before the blend starts.</summary>
    public GameEvent<VirtualCamera> LiveCameraChanged { get; } = new();

    /// <summary>Enabled virtual cameras, in no particular order.</summary>
    public ReadOnlySpan<VirtualCamera> Cameras => _cameras.Items;

    /// <summary>Overrides the blend from one camera to another; a null end matches any camera.</summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, CameraBlend blend)
    {
        for (int i = 0; i < _overrides.Count; i++)
        {
            if (ReferenceEquals(_overrides[i].From, from) && ReferenceEquals(_overrides[i].To, to))
            {
                _overrides[i] = (from, to, blend);
                return;
            }
        }
        _overrides.Add((from, to, blend));
    }

    /// <summary>Drops every <see cref="SetBlend"/> override; the blend in progress runs on as it began.</summary>
    public void ClearBlendOverrides() => _overrides.Clear();

    /// <summary>The blend the brain would use between two cameras: exact pair first, then from-any, any-to, else the default.</summary>
    public CameraBlend BlendFor(VirtualCamera? from, VirtualCamera? to)
    {
        CameraBlend? fromAny = null, anyTo = null;
        foreach (var (f, t, blend) in _overrides)
        {
            if (f is not null && t is not null && ReferenceEquals(f, from) && ReferenceEquals(t, to))
                return blend;
            if (f is not null && t is null && ReferenceEquals(f, from))
                fromAny ??= blend;
            if (f is null && t is not null && ReferenceEquals(t, to))
                anyTo ??= blend;
        }
        return fromAny ?? anyTo ?? DefaultBlend;
    }

    internal void Register(VirtualCamera camera)
    {
        _cameras.Add(camera);
        Stamp(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Stamp(VirtualCamera camera) => camera.Stamp = ++_stamps;

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A camera script's exception is reported and the other cameras still move")]
    private void LateFrame()
    {
        float dt = _world.Time.DeltaTime;
        VirtualCamera? best = null;
        foreach (var camera in _cameras.Snapshot())
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            try
            {
                camera.UpdateCamera(dt);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, camera, "VirtualCamera");
            }
            if (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.Stamp > best.Stamp))
                best = camera;
        }

        if (!ReferenceEquals(best, _live))
            SwitchTo(best);
        else if (_blending)
            _blendElapsed += dt;
        if (_blending && _blendElapsed >= _blend.Duration - 1e-6)
            _blending = false;

        if (_live is null)
            return;
        var target = _live.Pose;
        if (_blending)
        {
            if (_blendFrom.IsAlive() && _blendFrom!.IsActiveAndEnabled)
                _fromPose = _blendFrom.Pose;
            _output = CameraPose.Lerp(_fromPose, target, _blend.Evaluate(BlendProgress));
        }
        else
        {
            _output = target;
        }

        var renderCamera = OutputCamera.IsAlive() ? OutputCamera : _world.Rendering.MainCamera;
        if (renderCamera is null)
            return;
        renderCamera.Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
        renderCamera.FieldOfView = _output.FieldOfView;
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _live;
        _live = next;
        if (next is null)
        {
            _blending = false;
            return;
        }
        var blend = previous is null ? CameraBlend.Cut : BlendFor(previous, next);
        if (blend.IsCut)
        {
            _blending = false;
            _blend = blend;
        }
        else
        {
            if (_blending)
            {
                // Interrupted mid-blend: carry on from the picture on screen, not from either camera.
                _fromPose = _output;
                _blendFrom = null;
            }
            else
            {
                _fromPose = previous!.Pose;
                _blendFrom = previous;
            }
            _blend = blend;
            _blendElapsed = 0;
            _blending = true;
        }
        LiveCameraChanged.Invoke(next);
    }
}
