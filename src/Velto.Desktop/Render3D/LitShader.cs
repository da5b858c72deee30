using System.Numerics;
using Raylib_cs;

namespace Velto.Desktop.Render3D;

/// <summary>
/// The system's star as key light, a cool fill from the other side and an ambient term, times the vertex
/// colour, material colour and texture, plus a highlight, a cool rim where a surface turns away from the eye
/// (so hulls read against black space) and the material's emission. A vertex's finish (texture coordinate 2)
/// makes its colour shine by itself and draws hull plates with panel lines over it, in the mesh's own units.
/// A shell material (the EMP spheres) is drawn as an energy shell instead.
/// Back faces of double-sided materials are lit from their own side. Drawn instanced: each copy's placement
/// comes in as a vertex attribute, so a whole batch is one draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec2 fragFinish;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // Placements are turns, mirrors and even scales, for which the matrix itself carries normals.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragFinish = vertexTexCoord2;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec2 fragFinish;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColour;
        uniform vec3 fillColour;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 eye;
        uniform float shell;
        uniform float plain;
        uniform float time;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        // Plates a little lighter or darker each, and dark seams where they meet, on the faces' own plane.
        float plates(float size)
        {
            if (size <= 0.0) return 1.0;
            vec3 p = fragLocal / size;
            vec3 across = 1.0 - abs(normalize(fragLocalNormal));
            vec3 seam = smoothstep(0.0, 0.06, abs(fract(p) - 0.5) * -1.0 + 0.5);
            float line = min(min(mix(1.0, seam.x, step(0.3, across.x)), mix(1.0, seam.y, step(0.3, across.y))), mix(1.0, seam.z, step(0.3, across.z)));
            return (0.9 + 0.16 * hash(floor(p))) * mix(0.55, 1.0, line);
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, toLight), 0.0);
            float fill = max(dot(n, -toLight), 0.0) * 0.6 + 0.2;
            vec3 toEye = normalize(eye - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0) * 0.45;
            float edge = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.55;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (shell > 0.5)
            {
                // An energy shell: clear face on, bright where it turns away, bands of light running up it.
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 2.0);
                float bands = 0.5 + 0.5 * sin(fragLocal.y * 14.0 - time * 4.0);
                vec3 c = base.rgb * (0.35 + 2.4 * rim) + emission * (1.0 + rim);
                finalColor = vec4(c * (0.8 + 0.4 * bands), clamp(base.a * (0.3 + 2.2 * rim) * (0.75 + 0.5 * bands), 0.0, 1.0));
                return;
            }
            // Small far craft: no plates or highlight, which would be lost between pixels.
            float plate = plain > 0.5 ? 1.0 : plates(fragFinish.y);
            if (plain > 0.5) highlight = 0.0;
            vec3 lit = base.rgb * plate * (ambient + lightColour * diffuse + fillColour * fill) + lightColour * highlight * plate;
            vec3 glow = base.rgb * fragFinish.x;
            finalColor = vec4(mix(lit, glow, min(fragFinish.x, 1.0)) + glow * 0.5 + vec3(0.35, 0.5, 0.8) * edge + emission, base.a);
        }
        """;

    private readonly int _emission;
    private readonly int _eye;
    private readonly int _toLight;
    private readonly int _lightColour;
    private readonly int _shell;
    private readonly int _plain;
    private readonly int _time;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib sends the instances' placements to the attribute at the model-matrix location.
        SetLocation(ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(Shader, "instanceTransform"));
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColour = Raylib.GetShaderLocation(Shader, "lightColour");
        _shell = Raylib.GetShaderLocation(Shader, "shell");
        _plain = Raylib.GetShaderLocation(Shader, "plain");
        _time = Raylib.GetShaderLocation(Shader, "time");
        SetStar(DefaultToStar, DefaultStarColour);
        Set("fillColour", new Vector3(0.14f, 0.18f, 0.3f));
        Set("ambient", new Vector3(0.17f, 0.18f, 0.22f));
    }

    /// <summary>Where the light comes from without a star in the scene: high, to the right and behind the usual view.</summary>
    public static readonly Vector3 DefaultToStar = Vector3.Normalize(new Vector3(0.5f, 0.8f, -0.35f));

    /// <summary>A slightly warm white.</summary>
    public static readonly Vector3 DefaultStarColour = new(1f, 0.96f, 0.9f);

    /// <summary>The key light: the direction toward the star (world frame) and its colour.</summary>
    public void SetStar(Vector3 toStar, Vector3 colour)
    {
        Raylib.SetShaderValue(Shader, _toLight, RaylibFrame.Direction(Vector3.Normalize(toStar)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColour, colour, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    private unsafe void SetLocation(ShaderLocationIndex index, int location) => Shader.Locs[(int)index] = location;

    /// <summary>Where the viewing camera is, in the world.</summary>
    public void SetEye(Vector3 world) => Raylib.SetShaderValue(Shader, _eye, RaylibFrame.Point(world), ShaderUniformDataType.Vec3);

    /// <summary>Whether what follows is drawn as an energy shell.</summary>
    public void SetShell(bool shell) => Raylib.SetShaderValue(Shader, _shell, shell ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Whether what follows is shaded plainly (small far craft).</summary>
    public void SetPlain(bool plain) => Raylib.SetShaderValue(Shader, _plain, plain ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Seconds of drawing so far, for the shells' bands.</summary>
    public void SetTime(float seconds) => Raylib.SetShaderValue(Shader, _time, seconds, ShaderUniformDataType.Float);

    public void SetEmission(Vector3 emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
