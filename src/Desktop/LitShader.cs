/*
 * Compiles one GLSL program for meshes and feeds its uniforms from C#. The constructor builds the
 * program and looks up the uniform slots; after that SetFrame gives the eye and lights,
 * SetMaterial gives the surface values, and the mesh is drawn with Shader. Uniform values live in
 * the program until overwritten, so SetFrame must run before the first mesh of a view and
 * SetMaterial before a mesh whose surface differs from the last one. The GL calls need the
 * window's context, from construction through Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// The mesh shader: a warm key light, a cool fill, a sky/ground ambient, a gentle rim and a
/// highlight from the material's gloss; texture × colour × vertex colour, an optional normal map.
/// Lights are set per frame relative to the camera, so every view is lit from the viewer's side.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matModel and matNormal are the names raylib binds, so renaming one
    /// here disconnects it. fragPosition is the position after matModel, the space viewPos must
    /// share. The normal goes in with w = 0 so that translation cannot shift it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Half of the key light wraps past the edge of shadow: side-on to the key (dot 0) key is 0 and
    /// wrapKey is 0.35 / 1.35 = 0.26, so 0.13 of the key colour remains; both reach 0 at dot -0.35.
    /// Gloss sets the highlight's tightness and strength together: 0.5 gives exponent 52 and
    /// strength 0.275, and 0 gives none. The rim grows from 0 face-on to 0.28 at the silhouette.
    /// Highlight, rim and emission are added after the albedo, so they show on black surfaces too;
    /// alpha comes from the albedo alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 keyDir;
        uniform vec3 keyColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float gloss;
        uniform vec3 emission;
        uniform int useNormalMap;
        out vec4 finalColor;

        // Tangent frame from screen-space derivatives: normal maps need no stored tangents.
        mat3 cotangentFrame(vec3 n, vec3 p, vec2 uv)
        {
            vec3 dp1 = dFdx(p);
            vec3 dp2 = dFdy(p);
            vec2 duv1 = dFdx(uv);
            vec2 duv2 = dFdy(uv);
            vec3 dp2perp = cross(dp2, n);
            vec3 dp1perp = cross(n, dp1);
            vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
            vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
            float m = max(dot(t, t), dot(b, b));
            float s = m > 0.0 ? inversesqrt(m) : 0.0;
            return mat3(t * s, b * s, n);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Faces seen from behind (the inside of an open shell) are lit on their visible side.
            vec3 g = cross(dFdx(fragPosition), dFdy(fragPosition));
            if (dot(g, g) > 0.0)
            {
                g = normalize(g);
                if (dot(g, v) < 0.0) g = -g;
                if (dot(n, g) < 0.0) n = -n;
            }
            if (useNormalMap == 1)
            {
                vec3 m = texture(texture2, fragTexCoord).xyz * 2.0 - 1.0;
                // The frame's bitangent follows the uploaded v, which runs down the picture;
                // normal maps store green as up the picture, so flip it to match.
                m.y = -m.y;
                n = normalize(cotangentFrame(n, fragPosition, fragTexCoord) * m);
            }

            float hemi = dot(n, vec3(0.0, 1.0, 0.0)) * 0.5 + 0.5;
            vec3 ambient = mix(groundColor, skyColor, hemi);
            float key = max(dot(n, keyDir), 0.0);
            float wrapKey = max((dot(n, keyDir) + 0.35) / 1.35, 0.0);
            float fill = max(dot(n, fillDir), 0.0);
            vec3 light = ambient + keyColor * mix(key, wrapKey, 0.5) + fillColor * fill;

            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.28;
            vec3 h = normalize(keyDir + v);
            float shininess = mix(8.0, 96.0, clamp(gloss, 0.0, 1.0));
            float specular = pow(max(dot(n, h), 0.0), shininess) * clamp(gloss, 0.0, 1.0) * 0.55 * step(0.0, dot(n, keyDir));

            vec3 color = albedo.rgb * light + vec3(specular) + rim * mix(vec3(1.0), skyColor, 0.4) + emission;
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Uniform slots, looked up once by name. A uniform the GLSL compiler removed or that is
    /// misspelt gets -1, and setting it then does nothing, without an error.
    /// </summary>
    private readonly int _viewPos, _keyDir, _keyColor, _fillDir, _fillColor, _sky, _ground, _gloss, _emission, _useNormal;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling fails raylib hands back its default shader, which passes the validity
        // test, so the id is compared as well.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the mesh shader did not compile (OpenGL 3.3 is needed)");
        }

        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _keyDir = Raylib.GetShaderLocation(Shader, "keyDir");
        _keyColor = Raylib.GetShaderLocation(Shader, "keyColor");
        _fillDir = Raylib.GetShaderLocation(Shader, "fillDir");
        _fillColor = Raylib.GetShaderLocation(Shader, "fillColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _useNormal = Raylib.GetShaderLocation(Shader, "useNormalMap");
        // raylib uploads the model and normal matrices at draw time through these slots; without
        // them fragPosition and fragNormal would be wrong. Locs is a pointer, so the write reaches
        // the shared table although the property returns a copy of the struct.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
    }

    public Shader Shader { get; }

    /// <summary>Sets the per-frame lights; directions are in drawing space and point towards the light.</summary>
    public void SetFrame(Vector3 eye, Vector3 keyDir, Vector3 fillDir, Vector3 sky, Vector3 ground)
    {
        // Must be in the same space as the positions matModel produces, since the shader subtracts
        // one from the other for the rim and highlight.
        Set(_viewPos, eye);
        // The shader uses the dot product with this direction as brightness, so its length must be
        // 1. A zero vector would normalise to NaN and spoil the lighting.
        Set(_keyDir, Vector3.Normalize(keyDir));
        Set(_keyColor, new Vector3(0.78f, 0.74f, 0.66f));
        Set(_fillDir, Vector3.Normalize(fillDir));
        Set(_fillColor, new Vector3(0.22f, 0.26f, 0.32f));
        Set(_sky, sky);
        Set(_ground, ground);
    }

    /// <summary>
    /// Gloss is clamped to 0..1 in the shader; emission is added unclamped. With normalMap true,
    /// the material must have its normal map bound, as the shader then reads texture2.
    /// </summary>
    public void SetMaterial(float gloss, Vector3 emission, bool normalMap)
    {
        Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _useNormal, normalMap ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Also frees the Locs table, so copies of Shader held by materials must not be used for
    /// drawing afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
