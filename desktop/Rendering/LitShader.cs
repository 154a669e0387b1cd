using System.Numerics;
using Raylib_cs;

namespace Popbot.Desktop.Rendering;

/// <summary>
/// The lit shader (GLSL 330, fine on Mesa's software OpenGL): a directional light with a cool
/// hemisphere ambient, emission and texture offset and scale. Two variants: matte surfaces are lit
/// per vertex, which on software OpenGL costs far less (fewer values to interpolate, a trivial
/// fragment stage); glossy ones (a specular highlight, the balloons) are lit per pixel so the
/// highlight stays round on low-poly spheres. Every draw is instanced; each instance's colour rides
/// in the bottom row of its model matrix, which an affine transform never uses, so renderers of
/// different colours still share one draw call.
/// </summary>
public sealed unsafe class LitShader
{
    private const string MatteVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]) * vertexColor;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            mat3 m3 = mat3(model);
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            vec3 n = normalize(m3 * (vertexNormal / max(s2, vec3(1e-8))));
            vec3 light = ambient * (0.8 + 0.2 * n.y) + lightColor * max(dot(n, lightDir), 0.0);
            fragColor = unlit > 0.5 ? tint : vec4(tint.rgb * light, tint.a);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string MatteFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            vec4 c = texel * fragColor * colDiffuse;
            finalColor = vec4(c.rgb + emission, c.a);
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(model);
            // Inverse-transpose of rotation × scale without an inverse: divide by the squared axis scales.
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            fragNormal = m3 * (vertexNormal / max(s2, vec3(1e-8)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float specular;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            // Engine textures are stored top row first with v = 0 at the bottom.
            vec4 texel = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            vec4 albedo = texel * fragColor * colDiffuse;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, lightDir), 0.0);
                // More fill from the sky than from the ground keeps shaded sides soft but readable.
                vec3 fill = ambient * (0.8 + 0.2 * n.y);
                rgb = albedo.rgb * (fill + lightColor * ndl);
                if (specular > 0.0)
                {
                    vec3 v = normalize(viewPos - fragPosition);
                    vec3 h = normalize(lightDir + v);
                    rgb += lightColor * specular * pow(max(dot(n, h), 0.0), 40.0) * step(0.0001, ndl);
                }
            }
            finalColor = vec4(rgb + emission, albedo.a);
        }
        """;

    private readonly int _uvTransform;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _emission;
    private readonly int _specular;
    private readonly int _unlit;

    /// <summary>Compiles the per-pixel (glossy) or the per-vertex (matte) variant.</summary>
    public LitShader(bool perPixel)
    {
        PerPixel = perPixel;
        Shader = perPixel ? Raylib.LoadShaderFromMemory(VertexSource, FragmentSource) : Raylib.LoadShaderFromMemory(MatteVertexSource, MatteFragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("the lit shader did not compile");
        // Instanced draws feed each instance's matrix to the model-matrix location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _specular = Raylib.GetShaderLocation(Shader, "specular");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        DefaultTexture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Shader Shader { get; }

    public bool PerPixel { get; }

    /// <summary>The one material every mesh draws with; its albedo texture is swapped per batch.</summary>
    public Material Material;

    /// <summary>The window library's 1×1 white texture, for untextured materials.</summary>
    public Texture2D DefaultTexture { get; }

    /// <summary>Values shared by every draw of a frame.</summary>
    public void SetFrame(Vector3 towardLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDir, towardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Values of one material kind; the texture goes on the material.</summary>
    public void SetMaterial(Texture2D texture, Vector4 uvTransform, Vector3 emission, float specular, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _specular, specular, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        Raylib.UnloadShader(Shader);
    }
}
