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

    /// <summary>The sun and the ambient fill, read by the backend every frame.</summary>
    public LightSettings Light { get; } = new();

    /// <summary>The background gradient, read by the backend every frame.</summary>
    public SkySettings Sky { get; } = new();

    /// <summary>
    /// Height of the ground under a point, where blob shadows lie; the plane y = 0 unless the game
    /// knows better (track pieces at other heights).
    /// </summary>
    public Func<Vector3, float> GroundHeight { get; set; } = static _ => 0f;

    /// <summary>Enabled mesh renderers on active objects, in no fixed order; valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => MeshRendererRegistry.Items;

    /// <summary>Enabled sprite renderers on active objects, in no fixed order; valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => SpriteRendererRegistry.Items;

    /// <summary>Enabled particle systems on active objects, in no fixed order; valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => ParticleSystemRegistry.Items;

    /// <summary>Enabled render cameras on active objects; valid until one is enabled or disabled.</summary>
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
