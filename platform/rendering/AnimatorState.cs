namespace Popbot.Platform.Rendering;

/// <summary>A named state of an animator playing one clip at its own speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    /// <summary>The name transitions and <see cref="Animator.Play"/> use; unique in its animator.</summary>
    public string Name { get; }

    /// <summary>The clip played while in this state.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; }

    /// <summary>"State" and the name.</summary>
    public override string ToString() => $"State {Name}";
}
