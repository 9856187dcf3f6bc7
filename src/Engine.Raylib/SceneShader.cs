using Raylib_cs;
using Color = CityDrive.Engine.Runtime.Color;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>The one lit material shader: sun, ambient, nearby point and spot lights, specular, texture, emission, dirt, sky reflection, fog.</summary>
internal sealed class SceneShader : IDisposable
{
    public const int MaxLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;   // smoothness, reflection of merged parts
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragShine;
        void main() {
            fragShine = vertexTexCoord2;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragShine;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, reflection, dirt, unlit
        uniform float vertexShine; // 1: glossiness and reflection come from the vertices
        uniform vec3 dirtColor;
        uniform vec3 camPos;
        uniform vec3 sunDir;       // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];   // position, range
        uniform vec4 lightColor[MAX_LIGHTS]; // colour * intensity, type (1 point, 2 spot)
        uniform vec4 lightDir[MAX_LIGHTS];   // direction, cosine of the half cone
        uniform vec4 fogParams;              // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform vec3 fogColor;
        uniform sampler2D groundLight;       // lamps baked over the ground
        uniform vec4 groundRect;             // min x, min z, 1 / size x, 1 / size z
        uniform float groundScale;           // 0 for draws that do not read it
        out vec4 finalColor;

        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }

        void main() {
            vec4 base = texture(texture0, fragUV) * baseColor * fragColor;
            bool perVertex = vertexShine > 0.5;
            float gloss = perVertex ? fragShine.x : surface.x;
            float dirt = surface.z;
            if (dirt > 0.0) {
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
                    vec3 toL = lightPos[i].xyz - fragPos;
                    float d2 = dot(toL, toL);
                    float r2 = lightPos[i].w * lightPos[i].w;
                    if (d2 >= r2) continue;
                    toL *= inversesqrt(max(d2, 1e-8));
                    float att = 1.0 - d2 / r2;
                    att *= att;
                    if (lightColor[i].w > 1.5) {
                        float c = dot(-toL, lightDir[i].xyz);
                        float edge = lightDir[i].w;
                        att *= smoothstep(edge, edge + (1.0 - edge) * 0.35 + 0.01, c);
                    }
                    float nl = max(dot(N, toL), 0.0);
                    vec3 lc = lightColor[i].rgb * att;
                    diffuse += lc * nl;
                    if (shiny && nl > 0.0) spec += lc * specK * pow(max(dot(N, normalize(toL + V)), 0.0), shininess);
                }
                col = base.rgb * diffuse + spec + emission;
                float refl = perVertex ? fragShine.y : surface.y;
                if (refl > 0.0) {
                    vec3 R = reflect(-V, N);
                    vec3 sky = mix(horizonColor, skyColor, clamp(R.y * 2.0, 0.0, 1.0));
                    float fres = pow(1.0 - max(dot(N, V), 0.0), 4.0);
                    col = mix(col, sky, clamp(refl * (0.25 + 0.75 * fres), 0.0, 1.0));
                }
            }
            if (fogParams.w > 0.5) {
                float dist = length(camPos - fragPos);
                float f = fogParams.w < 1.5
                    ? clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0)
                    : exp(-fogParams.z * dist);
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader Shader;
    public readonly int TexST, BaseColor, Emission, Surface, DirtColor, CamPos, SunDir, SunColor, Ambient, SkyColor, HorizonColor,
        LightCount, LightPos, LightColor, LightDir, FogParams, FogColor, GroundRect, GroundScale, VertexShine;

    public unsafe SceneShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        int Loc(string name) => RL.GetShaderLocation(Shader, name);
        TexST = Loc("texST"); BaseColor = Loc("baseColor"); Emission = Loc("emission"); Surface = Loc("surface");
        DirtColor = Loc("dirtColor"); CamPos = Loc("camPos"); SunDir = Loc("sunDir"); SunColor = Loc("sunColor");
        Ambient = Loc("ambient"); SkyColor = Loc("skyColor"); HorizonColor = Loc("horizonColor");
        LightCount = Loc("lightCount"); LightPos = Loc("lightPos"); LightColor = Loc("lightColor"); LightDir = Loc("lightDir");
        FogParams = Loc("fogParams"); FogColor = Loc("fogColor");
        GroundRect = Loc("groundRect"); GroundScale = Loc("groundScale"); VertexShine = Loc("vertexShine");
        // The matrices and sampler DrawMesh fills in.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        // The material's second map (texture unit 1) carries the ground light picture.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("groundLight");
    }

    public bool IsValid => RL.IsShaderValid(Shader);

    public void Set(int loc, float v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Color c) => Set(loc, new Vector3(c.r, c.g, c.b));
    public void Set(int loc, Vector4[] v, int count)
    {
        if (count > 0) RL.SetShaderValueV(Shader, loc, v.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
