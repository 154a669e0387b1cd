namespace Popbot.Desktop.Rendering;

/// <summary>What one frame of the renderer drew.</summary>
public struct RenderStats
{
    /// <summary>Instanced mesh draws issued.</summary>
    public int DrawCalls;

    /// <summary>Mesh instances drawn (opaque and transparent).</summary>
    public int Instances;

    /// <summary>Mesh renderers skipped as outside the view.</summary>
    public int Culled;

    public int Shadows;

    public int Sprites;

    public int Particles;

    public override readonly string ToString() =>
        $"draws={DrawCalls} instances={Instances} culled={Culled} shadows={Shadows} sprites={Sprites} particles={Particles}";
}
