using System.Numerics;
using Raylib_cs;

namespace Velto.Desktop.Render3D;

/// <summary>
/// One directional light and an ambient term, times the vertex colour, material colour and texture, plus
/// a small highlight, a cool rim where a surface turns away from the eye (so hulls stand out against black
/// space) and the material's emission. Back faces of double-sided materials are lit from their own side. Drawn
/// instanced: each copy's placement comes in as a vertex attribute, so a whole batch is one draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // Placements are turns, mirrors and even scales, for which the matrix itself carries normals.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColour;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 eye;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, toLight), 0.0);
            // A little light from behind as well, so the shadowed side keeps its shape.
            float rim = max(dot(n, -toLight), 0.0) * 0.15;
            vec3 toEye = normalize(eye - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 24.0) * 0.3;
            float edge = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.5;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + lightColour * (diffuse + rim)) + lightColour * highlight;
            finalColor = vec4(lit + vec3(0.35, 0.5, 0.8) * edge + emission, base.a);
        }
        """;

    private readonly int _emission;
    private readonly int _eye;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib sends the instances' placements to the attribute at the model-matrix location.
        SetLocation(ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(Shader, "instanceTransform"));
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        // The sun: high, to the right and behind the usual view, slightly warm.
        var toLight = RaylibFrame.Direction(Vector3.Normalize(new Vector3(0.5f, 0.8f, -0.35f)));
        Set("toLight", toLight);
        Set("lightColour", new Vector3(1f, 0.96f, 0.9f));
        Set("ambient", new Vector3(0.28f, 0.3f, 0.36f));
    }

    public Shader Shader { get; }

    private unsafe void SetLocation(ShaderLocationIndex index, int location) => Shader.Locs[(int)index] = location;

    /// <summary>Where the viewing camera is, in the world.</summary>
    public void SetEye(Vector3 world) => Raylib.SetShaderValue(Shader, _eye, RaylibFrame.Point(world), ShaderUniformDataType.Vec3);

    public void SetEmission(Vector3 emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
