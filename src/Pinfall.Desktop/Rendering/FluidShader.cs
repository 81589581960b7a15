namespace Pinfall.Desktop.Rendering;

/// <summary>
/// The fragment shader that turns the fluid's summed field into a liquid: the surface is where the
/// field crosses the threshold, smoothed over about a pixel. The field is one colour channel of the
/// texture, picked by a mask, since pools share field textures. Water gets a pale rim, a bright band on its
/// upper surface and faint moving light; lava gets a dark crust at its edge, slowly churning hot
/// patches and a glow beyond its edge; poison is murky, with a dark edge and bubbles rising through it.
/// Runs on raylib's default vertex shader.
/// </summary>
public static class FluidShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fluidColor;
        // One texel towards the top of the screen, in texture coordinates.
        uniform vec2 upTexel;
        // Width over height of the field, so patterns keep their shape.
        uniform float aspect;
        // 0 for water, 1 for lava.
        uniform float lava;
        // 1 for poison (drawn instead of water), else 0.
        uniform float poison;
        uniform float time;
        // 1 in the pool's channel of the field texture, 0 in the others.
        uniform vec4 channel;

        const float threshold = 0.5;

        float field(vec2 uv) { return dot(texture(texture0, uv), channel); }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        // Bubbles: in some cells of a grid that drifts upwards, a ring around a paler inside.
        float bubbles(vec2 p, float t)
        {
            vec2 q = p - vec2(0.0, t * 1.6);
            vec2 cell = floor(q);
            float h = hash(cell);
            vec2 at = vec2(hash(cell + 7.1), hash(cell + 3.3)) * 0.5 + 0.25;
            float r = 0.17 + 0.13 * hash(cell + 1.7);
            float d = length(fract(q) - at);
            float disc = 1.0 - smoothstep(r - 0.05, r, d);
            float inside = 1.0 - smoothstep(r - 0.16, r - 0.11, d);
            return step(0.7, h) * (disc - inside * 0.55);
        }

        void main()
        {
            float f = field(fragTexCoord);
            float soft = max(fwidth(f) * 0.8, 0.015);
            float body = smoothstep(threshold - soft, threshold + soft, f);

            // Thin just above: this is the top surface, where light catches the liquid.
            float above = field(fragTexCoord + upTexel * 5.0);
            float top = body * (1.0 - smoothstep(threshold - 0.05, threshold + 0.2, above));
            float rim = body * (1.0 - smoothstep(threshold, threshold + 0.22, f));
            float depth = smoothstep(threshold, 1.0, f);

            vec2 p = fragTexCoord * vec2(aspect, 1.0) * 26.0;
            float n = noise(p + vec2(time * 0.35, time * 0.2)) * 0.65 + noise(p * 2.3 - vec2(time * 0.5, 0.0)) * 0.35;

            vec3 base = fluidColor.rgb;
            vec3 water = mix(base * 1.12, base * 0.84, depth);
            water = mix(water, vec3(1.0), depth * smoothstep(0.62, 0.9, n) * 0.12);
            water = mix(water, vec3(1.0), clamp(rim * 0.3 + top * 0.55, 0.0, 0.8));

            vec3 hot = mix(base, vec3(1.0, 0.86, 0.32), 0.6);
            vec3 crust = base * vec3(0.78, 0.42, 0.36);
            vec3 molten = mix(base, hot, depth * smoothstep(0.3, 0.8, n));
            molten = mix(molten, crust, rim * 0.7);
            molten = mix(molten, vec3(1.0, 0.93, 0.62), top * 0.45);

            vec3 murk = mix(base * 1.1, base * 0.68, depth);
            murk = mix(murk, base * 0.28, rim * 0.9);
            float bubble = bubbles(fragTexCoord * vec2(aspect, 1.0) * 70.0, time) * smoothstep(0.6, 0.8, f);
            murk = mix(murk, min(base * 1.5 + vec3(0.15), vec3(1.0)), bubble);
            murk = mix(murk, min(base * 1.4 + vec3(0.25), vec3(1.0)), top * 0.7);

            vec3 rgb = mix(mix(water, murk, poison), molten, lava);
            float a = body;

            // Lava lights up the space just past its edge; poison gives off a faint sickly haze.
            float glow = (lava * 0.55 + poison * 0.3) * (1.0 - body) * pow(clamp(f / threshold, 0.0, 1.0), 1.6);
            vec3 glowRgb = min(base * 1.25 + vec3(0.1, 0.12, 0.0), vec3(1.0));
            float outA = a + glow * (1.0 - a);
            vec3 outRgb = (rgb * a + glowRgb * glow * (1.0 - a)) / max(outA, 0.0001);

            finalColor = vec4(clamp(outRgb, 0.0, 1.0), outA * fluidColor.a) * colDiffuse * fragColor;
        }
        """;
}
