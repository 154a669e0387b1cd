using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tweening;

/// <summary>
/// A decaying oscillation around the start value that ends exactly on it. The wave makes
/// <c>vibrato</c> full swings over the duration; swings back past the start are scaled by
/// <c>elasticity</c> (0: it only ever moves towards the punch). Rotation punches are Euler degrees
/// composed onto the starting local rotation.
/// </summary>
internal sealed class PunchTween : RotationTween<Vector3>
{
    private PunchKind _kind;
    private int _vibrato;
    private float _elasticity;

    public PunchTween(TweenEngine engine)
        : base(engine)
    {
    }

    public PunchTween Init(Transform transform, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Renew(transform, false, punch, duration);
        _kind = kind;
        _vibrato = Math.Max(vibrato, 1);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        return this;
    }

    private protected override bool ComposesOntoBase => _kind == PunchKind.Rotation;

    private protected override Vector3 Read() => _kind switch
    {
        PunchKind.Position => Transform.LocalPosition,
        PunchKind.Scale => Transform.LocalScale,
        _ => Vector3.Zero,
    };

    // A punch never travels: every cycle begins and ends on the start value.
    private protected override Vector3 ResolveEnd(Vector3 start, Vector3 endValue) => start;

    private protected override void ApplyFrom(Vector3 value)
    {
        if (_kind == PunchKind.Rotation)
        {
            CaptureBase();
            Transform.LocalRotation = BaseRotation * EulerMath.FromEuler(value);
        }
        else
        {
            Write(value);
        }
    }

    private protected override void Apply(Vector3 from, Vector3 to, float eased)
    {
        if (eased >= 1f || eased <= 0f)
        {
            Rest(from);
            return;
        }
        float wave = MathF.Sin(eased * _vibrato * 2f * MathF.PI);
        if (wave < 0f)
            wave *= _elasticity;
        var value = from + EndSetting * (wave * (1f - eased));
        if (_kind == PunchKind.Rotation)
            Transform.LocalRotation = BaseRotation * EulerMath.FromEuler(value);
        else
            Write(value);
    }

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private void Rest(Vector3 start)
    {
        if (_kind == PunchKind.Rotation && start == Vector3.Zero)
            Transform.LocalRotation = BaseRotation;
        else if (_kind == PunchKind.Rotation)
            Transform.LocalRotation = BaseRotation * EulerMath.FromEuler(start);
        else
            Write(start);
    }

    private void Write(Vector3 value)
    {
        if (_kind == PunchKind.Position)
            Transform.LocalPosition = value;
        else
            Transform.LocalScale = value;
    }
}
