using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Rendering;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Rendering;

/// <summary>
/// The one scene shader: a directional light plus ambient, vertex colour times instance colour, an
/// optional texture and distance fog. Instances carry their colour in the projective row of the model
/// matrix (always 0 0 0 1 for our affine transforms), so one 64-byte matrix per instance is all the GPU
/// gets and the same buffer layout works with raylib's own instanced draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Light and fog are worked out per vertex: the game's models are faceted (one normal per face), so
    // a face comes out in the same colour as lit per pixel, and a software rasteriser pays for every
    // instruction of the fragment stage once per pixel.
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;

        void main()
        {
            vec4 tint = vec4(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w, instanceTransform[3].w);
            mat4 model = mat4(
                vec4(instanceTransform[0].xyz, 0.0),
                vec4(instanceTransform[1].xyz, 0.0),
                vec4(instanceTransform[2].xyz, 0.0),
                vec4(instanceTransform[3].xyz, 1.0));
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Inverse-transpose without a matrix inverse: for rotation times scale it is the model
            // matrix with each axis divided by its squared length.
            mat3 axes = mat3(model);
            vec3 inverseSquares = vec3(1.0 / max(dot(axes[0], axes[0]), 1e-12),
                                       1.0 / max(dot(axes[1], axes[1]), 1e-12),
                                       1.0 / max(dot(axes[2], axes[2]), 1e-12));
            vec3 n = normalize(axes * (vertexNormal * inverseSquares));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            fragLight = ambientColor + (lightColor * diffuse);
            float distance = length(world.xyz - viewPosition);
            fragFog = clamp(1.0 - exp(-(fogDensity * distance) * (fogDensity * distance)), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(albedo.rgb * fragLight, fogColor, fragFog), albedo.a);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int fogColorLoc;
    private readonly int fogDensityLoc;
    private readonly int viewPositionLoc;
    private bool disposed;

    public LitShader()
    {
        Shader = Compile(VertexSource, FragmentSource, "the scene shader");
        InstanceLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
        MvpLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        TextureLocation = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    /// <summary>A shader made from its sources; one that fails to compile stops the drawing with a clear message.</summary>
    internal static Shader Compile(string vertexSource, string fragmentSource, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new GraphicsUnavailableException($"{what} did not compile (OpenGL 3.3 is needed); see the log above.");
        }
        return shader;
    }

    /// <summary>A material around the shader, for raylib's own mesh calls (the benchmark's bare loop).</summary>
    public Material Material { get; }

    /// <summary>First of the four attribute slots the instance matrix occupies.</summary>
    public int InstanceLocation { get; }

    public int MvpLocation { get; }

    public int TextureLocation { get; }

    /// <summary>Uploads a scene's lighting and the viewer's position; the shader must be enabled.</summary>
    public void SetFrameUniforms(RenderSettings lighting, PlatformColor fogColor, Vector3 viewPosition)
    {
        SetVec3(lightDirectionLoc, LightDirection(lighting));
        SetVec3(lightColorLoc, ToVector(lighting.LightColor));
        SetVec3(ambientColorLoc, ToVector(lighting.AmbientColor));
        SetVec3(fogColorLoc, ToVector(fogColor));
        var density = MathF.Max(0f, lighting.FogDensity);
        Rlgl.SetUniform(fogDensityLoc, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(viewPositionLoc, viewPosition);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // The material owns the shader: unloading it unloads both.
        Raylib.UnloadMaterial(Material);
    }

    /// <summary>The direction the light shines in, unit length; straight down when the scene gives none.</summary>
    internal static Vector3 LightDirection(RenderSettings lighting) =>
        lighting.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lighting.LightDirection) : -Vector3.UnitY;

    internal static Vector3 ToVector(PlatformColor c) => new(c.R, c.G, c.B);

    internal static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}
