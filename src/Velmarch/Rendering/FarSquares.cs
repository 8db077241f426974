using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Rendering;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Rendering;

/// <summary>
/// Far instances as plain squares turned to the camera: one point each, as wide on the screen as the
/// instance's square would be at its distance, all of them in one draw. A software rasteriser pays for
/// every vertex and every triangle it is given, and for tens of thousands of squares a few pixels
/// across that is most of the frame as triangles; as points each is one vertex and one primitive. A
/// square turned to the eye has the same light all over, so the shader is the scene shader's sum for a
/// face towards the camera, with its fog.
/// </summary>
internal sealed unsafe class FarSquares : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in float squareSide;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform float pixelsPerUnit;

        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float distance = length(vertexPosition - viewPosition);
            fragFog = clamp(1.0 - exp(-(fogDensity * distance) * (fogDensity * distance)), 0.0, 1.0);
            fragColor = vertexColor;
            // The side in pixels at this depth; w is the depth for a perspective view and 1 for an orthographic one.
            gl_PointSize = squareSide * pixelsPerUnit / max(gl_Position.w, 0.0001);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragFog;

        uniform vec3 faceLight;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(mix(fragColor.rgb * faceLight, fogColor, fragFog), fragColor.a);
        }
        """;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private Square[] squares = [];
    private Shader shader;
    private bool shaderTried;
    private int mvpLoc;
    private int fogDensityLoc;
    private int viewPositionLoc;
    private int pixelsPerUnitLoc;
    private int faceLightLoc;
    private int fogColorLoc;
    private uint vao;
    private uint vbo;
    private int gpuCapacity;

    /// <summary>Squares added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A square <paramref name="side"/> world units across around <paramref name="centre"/>, turned to the camera.</summary>
    public void Add(Vector3 centre, float side, PlatformColor color)
    {
        if (Count == squares.Length)
        {
            Array.Resize(ref squares, Math.Max(1024, 2 * squares.Length));
        }
        squares[Count++] = new Square(centre, side, color.RByte, color.GByte, color.BByte, color.AByte);
    }

    /// <summary>
    /// Uploads and draws the squares inside the 3D mode of a camera at <paramref name="eye"/> looking
    /// along <paramref name="forward"/>, with the scene's light and fog as the scene shader has them, for
    /// a view of <paramref name="pixelsPerUnit"/> pixels per unit at one unit away. Leaves no shader bound.
    /// </summary>
    public void Draw(RenderSettings lighting, PlatformColor fogColor, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        if (Count == 0 || !Prepare())
        {
            return;
        }
        fixed (Square* data = squares)
        {
            if (vbo == 0 || squares.Length > gpuCapacity)
            {
                Release();
                gpuCapacity = squares.Length;
                vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(vao);
                vbo = Rlgl.LoadVertexBuffer(data, gpuCapacity * sizeof(Square), true);
                var stride = sizeof(Square);
                SetAttribute(shader.Locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
                SetAttribute(Raylib.GetShaderLocationAttrib(shader, "squareSide"), 1, GlFloat, false, stride, 12);
                SetAttribute(shader.Locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 16);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vbo, data, Count * sizeof(Square), 0);
            }
        }

        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        var density = MathF.Max(0f, lighting.FogDensity);
        Rlgl.SetUniform(fogDensityLoc, &density, (int)ShaderUniformDataType.Float, 1);
        LitShader.SetVec3(viewPositionLoc, eye);
        Rlgl.SetUniform(pixelsPerUnitLoc, &pixelsPerUnit, (int)ShaderUniformDataType.Float, 1);
        LitShader.SetVec3(faceLightLoc, FaceLight(lighting, -forward));
        LitShader.SetVec3(fogColorLoc, LitShader.ToVector(fogColor));
        Rlgl.EnableVertexArray(vao);
        GlDriver.DrawPoints(Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>The light on a face whose normal is <paramref name="normal"/>, summed as the scene shader sums it.</summary>
    public static Vector3 FaceLight(RenderSettings lighting, Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        var diffuse = MathF.Max(Vector3.Dot(Vector3.Normalize(normal), -LitShader.LightDirection(lighting)), 0f);
        return LitShader.ToVector(lighting.AmbientColor) + (LitShader.ToVector(lighting.LightColor) * diffuse);
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(shader);
        }
        shader = default;
    }

    // The shader is made on first use, with a window open; without it nothing far is drawn.
    private bool Prepare()
    {
        if (!shaderTried)
        {
            shaderTried = true;
            shader = LitShader.Compile(VertexSource, FragmentSource, "the shader for far items");
            mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
            fogDensityLoc = Raylib.GetShaderLocation(shader, "fogDensity");
            viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
            pixelsPerUnitLoc = Raylib.GetShaderLocation(shader, "pixelsPerUnit");
            faceLightLoc = Raylib.GetShaderLocation(shader, "faceLight");
            fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        }
        return shader.Id != 0;
    }

    private static void SetAttribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Release()
    {
        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            vao = 0;
        }
        gpuCapacity = 0;
    }

    // One square as the GPU reads it: centre, side, colour.
    private readonly record struct Square(Vector3 Centre, float Side, byte R, byte G, byte B, byte A);
}
