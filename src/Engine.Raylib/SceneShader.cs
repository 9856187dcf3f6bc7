/*
 * Compiles a vertex and a fragment program into one raylib shader and gives the rest of the
 * renderer typed access to its uniforms. The constructor compiles the program, looks up the
 * uniform locations once and tells raylib where to put the matrices and the second texture that it
 * uploads while drawing a mesh. A caller then passes the stored locations to the Set overloads
 * before it draws. Uniform values live in the GPU program, so whatever was set last stays in force
 * for later draws until it is overwritten. Creation, setting and disposal need the window's GL
 * context.
 */
using Raylib_cs;
using Color = CityDrive.Engine.Runtime.Color;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>The one lit material shader: sun, ambient, nearby point and spot lights, specular, texture, emission, dirt, sky reflection, fog.</summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>
    /// Must equal MAX_LIGHTS in the fragment source, which sizes the three light arrays there. The
    /// shader loops up to lightCount without clamping it, so the count sent must stay within 0 to
    /// 8.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The uv is scaled by texST.xy and then shifted by texST.zw: with texST (2, 2, 0.5, 0), uv
    /// (0.25, 0.5) becomes (1, 1). Above 1.5, vertexShine passes the uv through untouched, because
    /// tiling would corrupt the smoothness and reflection stored in it. Position goes out in world
    /// space, as the lights, fog and dirt pattern are computed there.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform float vertexShine; // merged parts: 1 the colour's alpha holds the dirt, 2 the uvs also hold smoothness and reflection
        // Packed in whole vec4s: software GL sets up and interpolates every output slot of every triangle.
        out vec4 fragPosU;    // world position, u
        out vec4 fragNormalV; // normal, v
        out vec4 fragColor;
        void main() {
            vec2 uv = vertexShine > 1.5 ? vertexTexCoord : vertexTexCoord * texST.xy + texST.zw;
            fragPosU = vec4((matModel * vec4(vertexPosition, 1.0)).xyz, uv.x);
            fragNormalV = vec4(mat3(matNormal) * vertexNormal, uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Dirt is mixed in before lighting, so it also dulls the highlights; fog comes last and covers
    /// unlit surfaces too. Light falloff is (1 - d²/r²)², reaching zero exactly at the range: with
    /// range 10 (w = 0.01) and distance 5, q2 is 0.25 and att is 0.5625. Gloss 0.5 gives exponent
    /// 2^6 = 64 and strength 0.225. Baked ground light fades in as the normal's y goes from 0.7 to
    /// 1, so walls get none. sunDir and lightDir are not normalized here and must arrive with unit
    /// length.
    /// </summary>
    private const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec4 fragPosU;
        in vec4 fragNormalV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, reflection, dirt, unlit
        uniform float vertexShine;
        uniform vec3 dirtColor;
        uniform vec3 camPos;
        uniform vec3 sunDir;       // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];   // position, 1 / range squared
        uniform vec4 lightColor[MAX_LIGHTS]; // colour * intensity; 0 for a point light, else 1 / width of a spot's soft edge
        uniform vec4 lightDir[MAX_LIGHTS];   // direction, cosine of the half cone
        uniform vec4 fogParams;              // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform vec3 fogColor;
        uniform sampler2D groundLight;       // lamps baked over the ground
        uniform vec4 groundRect;             // min x, min z, 1 / size x, 1 / size z
        uniform float groundScale;           // 0 for draws that do not read it
        out vec4 finalColor;

        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }

        void main() {
            vec3 fragPos = fragPosU.xyz;
            vec2 fragUV = vec2(fragPosU.w, fragNormalV.w);
            vec3 fragNormal = fragNormalV.xyz;
            bool perVertex = vertexShine > 1.5;
            bool dirtInAlpha = vertexShine > 0.5;
            // Parts whose looks are in their vertices have the white texture bound: never sample it for them.
            vec4 tex = vec4(1.0);
            if (!perVertex) tex = texture(texture0, fragUV);
            vec4 base = tex * baseColor * (dirtInAlpha ? vec4(fragColor.rgb, 1.0) : fragColor);
            float gloss = perVertex ? fragUV.x : surface.x;
            // A merged draw's dirt uniform is its dirtiest part's, so clean cars skip the grime entirely.
            if (surface.z > 0.0) {
                float dirt = dirtInAlpha ? fragColor.a : surface.z;
                // Patchy grime: coarse cells plus fine grain, thicker low down.
                float n = hash(floor(fragPos * 3.0)) * 0.6 + hash(floor(fragPos * 23.0)) * 0.4;
                float d = clamp(dirt * (0.55 + 0.8 * n), 0.0, 1.0);
                base.rgb = mix(base.rgb, dirtColor, d);
                gloss *= 1.0 - d;
            }
            vec3 col;
            if (surface.w > 0.5) {
                col = base.rgb + emission;
            } else {
                vec3 N = normalize(fragNormal);
                // Our front faces wind clockwise, which GL calls back faces.
                if (gl_FrontFacing) N = -N;
                vec3 V = normalize(camPos - fragPos);
                float shininess = exp2(1.0 + 10.0 * gloss);
                float specK = gloss * gloss * 0.9;
                // Below this a highlight adds under one percent: matte surfaces skip the work.
                bool shiny = specK > 0.01;
                vec3 diffuse = ambient;
                vec3 spec = vec3(0.0);
                vec3 L = -sunDir;
                float ndl = max(dot(N, L), 0.0);
                diffuse += sunColor * ndl;
                if (shiny && ndl > 0.0) spec += sunColor * specK * pow(max(dot(N, normalize(L + V)), 0.0), shininess);
                if (groundScale > 0.0) {
                    vec3 g = texture(groundLight, (fragPos.xz - groundRect.xy) * groundRect.zw).rgb;
                    diffuse += g * (groundScale * clamp((N.y - 0.7) * 3.333, 0.0, 1.0));
                }
                for (int i = 0; i < lightCount; i++) {
                    // Divisions are done once per light on the CPU, not per pixel.
                    vec3 toL = lightPos[i].xyz - fragPos;
                    float d2 = dot(toL, toL);
                    float q2 = d2 * lightPos[i].w;
                    if (q2 >= 1.0) continue;
                    toL *= inversesqrt(max(d2, 1e-8));
                    float att = 1.0 - q2;
                    att *= att;
                    if (lightColor[i].w > 0.0) {
                        float t = clamp((dot(-toL, lightDir[i].xyz) - lightDir[i].w) * lightColor[i].w, 0.0, 1.0);
                        att *= t * t * (3.0 - 2.0 * t);
                    }
                    float nl = max(dot(N, toL), 0.0);
                    vec3 lc = lightColor[i].rgb * att;
                    diffuse += lc * nl;
                    if (shiny && nl > 0.0) spec += lc * specK * pow(max(dot(N, normalize(toL + V)), 0.0), shininess);
                }
                col = base.rgb * diffuse + spec + emission;
                float refl = perVertex ? fragUV.y : surface.y;
                if (refl > 0.0) {
                    vec3 R = reflect(-V, N);
                    vec3 sky = mix(horizonColor, skyColor, clamp(R.y * 2.0, 0.0, 1.0));
                    float fres = pow(1.0 - max(dot(N, V), 0.0), 4.0);
                    col = mix(col, sky, clamp(refl * (0.25 + 0.75 * fres), 0.0, 1.0));
                }
            }
            if (fogParams.w > 0.5) {
                float dist = length(camPos - fragPos);
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                else f = exp(-fogParams.z * dist);
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader Shader;
    /// <summary>
    /// Locations belong to this compiled program and mean nothing for another one. A uniform that
    /// the GLSL compiler dropped or that is misspelt has location -1, and setting it does nothing.
    /// </summary>
    public readonly int TexST, BaseColor, Emission, Surface, DirtColor, CamPos, SunDir, SunColor, Ambient, SkyColor, HorizonColor,
        LightCount, LightPos, LightColor, LightDir, FogParams, FogColor, GroundRect, GroundScale, VertexShine;

    /// <summary>
    /// Unsafe because Locs is a raw pointer to raylib's location table; writing its entries changes
    /// that table, not the readonly Shader field.
    /// </summary>
    public unsafe SceneShader()
    {
        // Has to run first, since Loc queries the compiled program.
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // Names must match the GLSL declarations letter for letter; a mismatch raises no exception
        // and just yields -1.
        int Loc(string name) => RL.GetShaderLocation(Shader, name);
        TexST = Loc("texST"); BaseColor = Loc("baseColor"); Emission = Loc("emission"); Surface = Loc("surface");
        DirtColor = Loc("dirtColor"); CamPos = Loc("camPos"); SunDir = Loc("sunDir"); SunColor = Loc("sunColor");
        Ambient = Loc("ambient"); SkyColor = Loc("skyColor"); HorizonColor = Loc("horizonColor");
        // For the three light arrays this is the location of element 0; an array upload fills the
        // following elements from there.
        LightCount = Loc("lightCount"); LightPos = Loc("lightPos"); LightColor = Loc("lightColor"); LightDir = Loc("lightDir");
        FogParams = Loc("fogParams"); FogColor = Loc("fogColor");
        GroundRect = Loc("groundRect"); GroundScale = Loc("groundScale"); VertexShine = Loc("vertexShine");
        // The matrices and sampler DrawMesh fills in.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        // The normal matrix is the inverse transpose of the model matrix, which keeps normals
        // perpendicular to surfaces under uneven scaling. The mvp matrix, texture0 and the vertex
        // attributes need no entry here because they carry raylib's default names, which it binds
        // itself.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        // The material's second map (texture unit 1) carries the ground light picture.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("groundLight");
    }

    /// <summary>
    /// The constructor does not check the result of loading, so a caller has to ask here.
    /// </summary>
    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>
    /// The argument's type picks the overload, and GL rejects an integer upload to a float uniform.
    /// Pass 1f, not 1, for vertexShine or groundScale; lightCount needs the int overload.
    /// </summary>
    public void Set(int loc, float v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    /// <summary>
    /// Drops alpha, so it suits the vec3 colours such as fogColor or emission. baseColor is a vec4
    /// and has to go through the Vector4 overload.
    /// </summary>
    public void Set(int loc, Color c) => Set(loc, new Vector3(c.r, c.g, c.b));
    /// <summary>
    /// Uploads the first count entries; array elements beyond them keep their earlier values, so
    /// lightCount must be set to match.
    /// </summary>
    public void Set(int loc, Vector4[] v, int count)
    {
        // With no lights there is nothing to upload, and a lightCount of 0 keeps the shader from
        // reading the stale entries. A count above the array's length makes AsSpan throw.
        if (count > 0) RL.SetShaderValueV(Shader, loc, v.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Frees the GPU program and raylib's location table, so call it once, after the last draw and
    /// before the window closes.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
