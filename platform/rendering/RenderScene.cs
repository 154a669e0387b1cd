using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>
/// What the window backend draws each frame: the enabled renderers of active objects (kept by
/// their enable and disable steps, read as spans without allocating), the camera, the light and
/// the sky. It also simulates the particle systems after the late frame steps.
/// </summary>
public sealed class RenderScene
{
    private readonly World _world;

    internal RenderScene(World world)
    {
        _world = world;
        world.Hook(FramePhase.LateFrame, SimulateParticles);
    }

    public LightSettings Light { get; } = new();

    public SkySettings Sky { get; } = new();

    /// <summary>
    /// Height of the ground under a point, where blob shadows lie; the plane y = 0 unless the game
    /// knows better (track pieces at other heights).
    /// </summary>
    public Func<Vector3, float> GroundHeight { get; set; } = static _ => 0f;

    public ReadOnlySpan<MeshRenderer> MeshRenderers => MeshRendererRegistry.Items;

    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => SpriteRendererRegistry.Items;

    public ReadOnlySpan<ParticleSystem> ParticleSystems => ParticleSystemRegistry.Items;

    public ReadOnlySpan<RenderCamera> Cameras => CameraRegistry.Items;

    /// <summary>The camera the scene is drawn through: the first enabled one.</summary>
    public RenderCamera? MainCamera => CameraRegistry.Count > 0 ? CameraRegistry.Items[0] : null;

    internal Registry<MeshRenderer> MeshRendererRegistry { get; } = new();

    internal Registry<SpriteRenderer> SpriteRendererRegistry { get; } = new();

    internal Registry<ParticleSystem> ParticleSystemRegistry { get; } = new();

    internal Registry<RenderCamera> CameraRegistry { get; } = new();

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A particle system's exception is reported and the others still simulate")]
    private void SimulateParticles()
    {
        float dt = _world.Time.DeltaTime;
        foreach (var system in ParticleSystemRegistry.Snapshot())
        {
            if (!system.IsActiveAndEnabled)
                continue;
            try
            {
                system.Simulate(dt);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, system, "ParticleSystem");
            }
        }
    }
}
