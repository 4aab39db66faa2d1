using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The world's shader, in two programs that share the vertex stage: one samples a texture, one (for
/// the untextured majority) does not. Everything that differs between two parts of one mesh travels
/// with the instance (its transform, colour, emission and unlit switch), so a single draw call covers
/// every part of a mesh whatever its colour; the light, the texture and its offset and scale are per call.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Diffuse light from one direction plus ambient, worked out per corner: on these low-poly shapes it
    // looks the same as per pixel and leaves the pixel stage (the costly one on a CPU) a single multiply.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceSurface;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose for rotation times scale, without an inverse per vertex.
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            vec3 n = normalize(m * (vertexNormal / s2));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(ambient + lightColor * diffuse, vec3(1.0), instanceSurface.a);
            fragColor = vec4(instanceColor.rgb * shade, instanceColor.a);
            fragEmission = instanceSurface.rgb;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string Textured = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragEmission;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(min(c.rgb + fragEmission, vec3(1.0)), c.a);
        }
        """;

    // Untextured surfaces (most of them) skip the texture fetch altogether.
    private const string Plain = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragEmission;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(min(fragColor.rgb + fragEmission, vec3(1.0)), fragColor.a);
        }
        """;

    private readonly Program _textured = new(Textured), _plain = new(Plain);
    private Program _current;

    public LitShader()
    {
        _current = _plain;
    }

    public bool isValid => _textured.isValid && _plain.isValid;

    /// <summary>The instance attributes' locations, the same in both programs (they share the vertex stage).</summary>
    public int transformAttribute => _current.transformAttribute;
    public int colorAttribute => _current.colorAttribute;
    public int surfaceAttribute => _current.surfaceAttribute;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        _textured.SetLight(direction, color, ambient);
        _plain.SetLight(direction, color, ambient);
    }

    /// <summary>Takes Raylib's present view and projection for the next calls (call inside the 3D mode).</summary>
    public void Begin()
    {
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _textured.Begin(mvp);
        _plain.Begin(mvp);
        _current = _plain;
        Rlgl.EnableShader(_current.shader.Id);
    }

    /// <summary>Chooses the program for a call with or without a texture and sets the texture's offset and scale.</summary>
    public void Use(bool textured, Vector2 offset, Vector2 scale)
    {
        var next = textured ? _textured : _plain;
        if (next != _current)
        {
            _current = next;
            Rlgl.EnableShader(next.shader.Id);
        }
        if (textured) next.SetUv(offset, scale);
    }

    private sealed class Program
    {
        public readonly Shader shader;
        public readonly int transformAttribute, colorAttribute, surfaceAttribute;
        private readonly int _mvp, _uvTransform, _lightDir, _lightColor, _ambient;
        private Vector4 _lastUv = new(float.NaN);

        public Program(string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            transformAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            colorAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceColor");
            surfaceAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceSurface");
            _mvp = Raylib.GetShaderLocation(shader, "mvp");
            _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            int sampler = Raylib.GetShaderLocation(shader, "texture0");
            if (sampler >= 0) Raylib.SetShaderValue(shader, sampler, 0, ShaderUniformDataType.Sampler2D);
        }

        public bool isValid => Raylib.IsShaderValid(shader) && transformAttribute >= 0 && colorAttribute >= 0 && surfaceAttribute >= 0;

        public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(shader, _lightDir, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }

        public void Begin(in Matrix4x4 mvp)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(_mvp, mvp);
            _lastUv = new Vector4(float.NaN);
        }

        public void SetUv(Vector2 offset, Vector2 scale)
        {
            var uv = new Vector4(offset, scale.X, scale.Y);
            if (uv == _lastUv || _uvTransform < 0) return;
            Rlgl.SetUniform(_uvTransform, &uv, (int)ShaderUniformDataType.Vec4, 1);
            _lastUv = uv;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.shader);
        Raylib.UnloadShader(_plain.shader);
    }
}
