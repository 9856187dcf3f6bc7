/*
 * Draws the scene through a caller's callback into an off-screen target and stretches that over
 * the window, with optional bloom and colour grading. Render makes up to three passes: the scene
 * into _target, its bright parts into the smaller _bright, then both onto the window through the
 * Fragment shader. The targets are made on first use and remade when the scaled size changes,
 * while the shaders are loaded once in the constructor. Construction therefore needs an open
 * window, and Dispose must run before that window closes.
 */
using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>Draws the scene into an off-screen picture (smaller for a render scale) and brings it to the window with bloom and grading.</summary>
internal sealed class PostRenderer : IDisposable
{
    /// <summary>
    /// Bloom is added before grading, so the glow is graded too. Grading stretches contrast around
    /// 0.5 (0.8 becomes 0.824), then raises saturation and warms the tint; the clamp comes last
    /// because these steps can leave the 0 to 1 range.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D bright;
        uniform vec4 post; // bloom intensity, bloom threshold, grade on, bloom on
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (post.w > 0.5) {
                // The mip levels of the small bright picture are a cheap wide blur.
                vec3 b = textureLod(bright, fragTexCoord, 0.5).rgb * 0.3 + textureLod(bright, fragTexCoord, 2.0).rgb * 0.4
                       + textureLod(bright, fragTexCoord, 3.5).rgb * 0.6;
                c += b * post.x;
            }
            if (post.z > 0.5) {
                c = (c - 0.5) * 1.08 + 0.5;
                float l = dot(c, vec3(0.299, 0.587, 0.114));
                c = mix(vec3(l), c, 1.15) * vec3(1.03, 1.0, 0.96);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// Scales a pixel so its largest channel l becomes (l - threshold) / (1 - threshold), keeping
    /// its hue: at threshold 0.8, l = 0.9 comes out as 0.5. The 1e-3 floor prevents division by
    /// zero for black pixels or a threshold of 1.
    /// </summary>
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * max(l - threshold, 0.0) / max(l * (1.0 - threshold), 1e-3), 1.0);
        }
        """;

    private readonly Raylib_cs.Shader _shader, _brightShader;
    private readonly int _postLoc, _brightLoc, _thresholdLoc;
    /// <summary>
    /// An Id of 0 means not created yet.
    /// </summary>
    private Raylib_cs.RenderTexture2D _target, _bright;

    public PostRenderer()
    {
        _shader = RL.LoadShaderFromMemory(null, Fragment);
        _postLoc = RL.GetShaderLocation(_shader, "post");
        _brightLoc = RL.GetShaderLocation(_shader, "bright");
        _brightShader = RL.LoadShaderFromMemory(null, BrightFragment);
        _thresholdLoc = RL.GetShaderLocation(_brightShader, "threshold");
    }

    /// <summary>Runs <paramref name="drawScene"/> into the off-screen picture at <paramref name="scale"/>, then draws that over the window.</summary>
    public void Render(PostProcessing pp, float scale, int width, int height, Action<int, int> drawScene)
    {
        // 1280x720 at scale 0.75 gives 960x540, and a 240x135 bright picture; the floor of 1
        // avoids an empty texture.
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            if (_bright.Id != 0) RL.UnloadRenderTexture(_bright);
            _target = RL.LoadRenderTexture(w, h);
            _bright = RL.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(_target);
        drawScene(w, h);
        RL.EndTextureMode();
        var tex = _target.Texture;
        if (pp.Bloom)
        {
            // Bright parts at a quarter size, flipped like the scene so both pictures share one orientation.
            RL.BeginTextureMode(_bright);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RL.SetShaderValue(_brightShader, _thresholdLoc, pp.BloomThreshold, Raylib_cs.ShaderUniformDataType.Float);
            RL.BeginShaderMode(_brightShader);
            RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, w, -h), new Raylib_cs.Rectangle(0, 0, _bright.Texture.Width, _bright.Texture.Height),
                Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            RL.EndShaderMode();
            RL.EndTextureMode();
            var b = _bright.Texture;
            // The pass above redrew only the base level, so the smaller levels are rebuilt each
            // frame. Trilinear filtering comes after, as it needs those levels, and lets the
            // shader blend between them at fractional ones such as 0.5.
            RL.GenTextureMipmaps(ref b);
            RL.SetTextureFilter(b, Raylib_cs.TextureFilter.Trilinear);
            // The call updated the mip count in the local copy, so it is stored back.
            _bright.Texture = b;
        }
        // Render textures are stored bottom row first.
        var src = new Raylib_cs.Rectangle(0, 0, w, -h);
        var dst = new Raylib_cs.Rectangle(0, 0, width, height);
        if (!pp.Bloom && !pp.ColorCorrection)
        {
            // A render scale alone: a plain stretch, without the effects' shader.
            RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            return;
        }
        // The component order must match the shader's post uniform.
        RL.SetShaderValue(_shader, _postLoc, new Vector4(pp.BloomIntensity, pp.BloomThreshold, pp.ColorCorrection ? 1 : 0, pp.Bloom ? 1 : 0),
            Raylib_cs.ShaderUniformDataType.Vec4);
        RL.BeginShaderMode(_shader);
        // Bound inside shader mode, because switching shaders flushes the batch, which drops extra
        // texture bindings.
        if (pp.Bloom) RL.SetShaderValueTexture(_shader, _brightLoc, _bright.Texture);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        // The targets do not exist if Render never ran.
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        if (_bright.Id != 0) RL.UnloadRenderTexture(_bright);
        RL.UnloadShader(_shader);
        RL.UnloadShader(_brightShader);
    }
}
