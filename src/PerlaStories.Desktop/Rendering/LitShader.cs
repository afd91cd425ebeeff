using System.Numerics;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The one lit shader of the world pass: a warm key light wrapped softly round the shapes, a sky and
/// ground ambient, a faint rim and a small soft highlight, for a toy-like look. Instanced: the model
/// matrix comes per instance in the <c>instanceTransform</c> attribute; a painted texture, when bound,
/// is laid over the colour by its alpha.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The light is worked out per vertex and only the painted texture per pixel: a software renderer
    // spends nearly all of a frame shading pixels. The lit colour is linear in the surface colour
    // (base × light + highlight), so the vertex hands on the light and the highlight, and each pixel
    // multiplies its own painted colour in.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform float orthographic;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragHighlight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Cofactor matrix: the inverse transpose up to the determinant, whose sign the mirror flips.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cofactor[0]);
            vec3 n = normalize(cofactor * vertexNormal * (det < 0.0 ? -1.0 : 1.0) + vec3(0.0, 1e-6, 0.0));
            vec3 toView = orthographic > 0.5 ? -viewForward : normalize(viewPosition - world.xyz);
            float wrap = clamp((dot(n, lightDirection) + 0.45) / 1.45, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(lightDirection + toView);
            // Whole powers as products: the software renderer works pow out through a logarithm and an exponential.
            float away = 1.0 - max(dot(n, toView), 0.0);
            float rim = away * away * away * 0.18;
            fragLight = ambient + lightColor * wrap + vec3(rim);
            float s2 = max(dot(n, h), 0.0);
            s2 *= s2;
            float s8 = s2 * s2;
            s8 *= s8;
            fragHighlight = s8 * s8 * s8 * 0.18;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragHighlight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec4 paint = texture(texture0, fragTexCoord);
            vec3 base = colDiffuse.rgb * (1.0 - paint.a) + paint.rgb;
            vec3 lit = base * fragLight + vec3(fragHighlight);
            finalColor = vec4(mix(lit, base, emission), colDiffuse.a);
        }
        """;

    private readonly int emissionLocation;
    private readonly int viewPositionLocation;
    private readonly int viewForwardLocation;
    private readonly int orthographicLocation;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        emissionLocation = Raylib.GetShaderLocation(Shader, "emission");
        viewPositionLocation = Raylib.GetShaderLocation(Shader, "viewPosition");
        viewForwardLocation = Raylib.GetShaderLocation(Shader, "viewForward");
        orthographicLocation = Raylib.GetShaderLocation(Shader, "orthographic");

        // Warm late-afternoon key light from above, front and right; bluish sky and warm bounce below.
        SetVector(Raylib.GetShaderLocation(Shader, "lightDirection"), Vector3.Normalize(new Vector3(0.45f, 0.85f, 0.55f)));
        SetVector(Raylib.GetShaderLocation(Shader, "lightColor"), new Vector3(0.78f, 0.7f, 0.58f));
        SetVector(Raylib.GetShaderLocation(Shader, "skyAmbient"), new Vector3(0.56f, 0.58f, 0.66f));
        SetVector(Raylib.GetShaderLocation(Shader, "groundAmbient"), new Vector3(0.42f, 0.36f, 0.34f));
    }

    public Shader Shader { get; }

    /// <summary>Location of the self-lit amount.</summary>
    public int EmissionLocation => emissionLocation;

    /// <summary>Location of the viewer's position.</summary>
    public int ViewPositionLocation => viewPositionLocation;

    /// <summary>Location of the viewer's forward direction.</summary>
    public int ViewForwardLocation => viewForwardLocation;

    /// <summary>Location of the orthographic switch.</summary>
    public int OrthographicLocation => orthographicLocation;

    /// <summary>Self-lit amount of the next draw.</summary>
    public void SetEmission(float emission) => Raylib.SetShaderValue(Shader, emissionLocation, emission, ShaderUniformDataType.Float);

    /// <summary>The viewer of this frame, in raylib's world.</summary>
    public void SetView(Vector3 position, Vector3 forward, bool orthographic)
    {
        SetVector(viewPositionLocation, position);
        SetVector(viewForwardLocation, forward);
        Raylib.SetShaderValue(Shader, orthographicLocation, orthographic ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
