/*
 * Holds GLSL source as strings, which the host compiles at run time. SceneFragment builds one
 * program text from the version line, one #define and the shared body, so the word passed in picks
 * the code path while compiling: CLOTH selects a main of its own, CARD adds the corner cut to the
 * lighting main, and another word leaves plain lighting. The version line must come first in GLSL,
 * which is why the body carries none. Vertex and fragment stages meet through equally named out
 * and in variables, and C# finds uniforms by name, so a rename must be made on both sides.
 */
namespace Tarot.Engine.RaylibHost;

/// <summary>The GLSL programs of the desktop renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// Passes the position through twice: as it came, for lighting, and multiplied by mvp, for the
    /// screen. SceneFragmentBody subtracts fragPosition from lightPos and viewPos, so all three
    /// must be in the same world space. Normals are not transformed here either, so the caller must
    /// rotate them together with the vertices; the fragment stage normalises them again because
    /// interpolation between corners shortens them. The attribute names and mvp are those raylib
    /// binds by default, so renaming one would leave it without data.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            // the renderer sends world-space vertices, so the model matrix is the identity
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One spot light with a soft cone and distance fade, ambient light and a little specular sheen. The same source
    /// is compiled three ways, without branches (a software rasteriser runs every branch of a shader): CLOTH paints the
    /// table cloth's grain and gold embroidery once into a texture (gloss in alpha), CARD cuts rounded corners from
    /// a card picture, and the plain form lights any surface, taking its gloss from the texture's alpha when
    /// glossFromAlpha is 1 (the painted cloth).
    /// </summary>
    public static string SceneFragment(string variant) => "#version 330\n#define " + variant + "\n" + SceneFragmentBody;

    /// <summary>
    /// The cone compares -L with lightDir, so lightDir must be a unit vector pointing away from the
    /// lamp, and cosOuter must be below cosInner for smoothstep to be defined. Distance fade is
    /// squared: at half of lightRange it is 0.5 * 0.5 = 0.25, and from lightRange on it is 0. CLOTH
    /// writes 0.05 for bare cloth and up to 0.95 on gold into alpha; lighting reads that back as
    /// gloss when glossFromAlpha is 1 and then outputs alpha 1. CARD measures in card heights:
    /// shape (0.6, 0.05) gives a corner radius of 0.03.
    /// </summary>
    private const string SceneFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float cosOuter;
        uniform float cosInner;
        uniform float lightRange;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        uniform float glossFromAlpha;
        uniform vec2 tableSize;
        uniform vec4 clothColor;
        uniform vec4 patternColor;
        uniform float embroidery;
        uniform vec2 cardShape;
        out vec4 finalColor;

        #ifdef CLOTH
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        float line(float d, float w)
        {
            float aa = fwidth(d) + 1e-4;
            return 1.0 - smoothstep(w - aa, w + aa, abs(d));
        }
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord) * fragColor;
            vec2 p = (fragTexCoord - 0.5) * tableSize;
            float grain = noise(p * 7.0) * 0.55 + noise(p * 31.0) * 0.45;
            vec3 base = clothColor.rgb * tex.rgb * (0.84 + 0.16 * grain);
            vec2 e = tableSize * 0.5 - abs(p);
            float m = min(e.x, e.y);
            float gold = line(m - 0.55, 0.018) + line(m - 0.68, 0.008);
            // a chain of small diamonds between the two border lines
            float along = (e.x < e.y) ? p.y : p.x;
            float cell = fract(along * 2.2) - 0.5;
            float dia = abs(cell) * 0.45 + abs(m - 0.615);
            gold += line(dia, 0.03) * step(0.42, m) * step(m, 0.8);
            // the medallion in the middle
            float r = length(p * vec2(1.0, 1.25));
            gold += line(r - 1.75, 0.012) + line(r - 1.9, 0.006);
            float petals = abs(sin(atan(p.y, p.x) * 6.0));
            gold += line(r - (1.55 + 0.12 * petals), 0.008);
            gold = clamp(gold, 0.0, 1.0) * embroidery;
            vec3 albedo = mix(base, patternColor.rgb, gold * 0.8);
            // a soft falloff towards the edges
            albedo *= 0.75 + 0.25 * smoothstep(0.0, 0.9, m);
            finalColor = vec4(albedo, 0.05 + gold * 0.9);
        }
        #else
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toL = lightPos - fragPosition;
            float d = length(toL);
            vec3 L = toL / max(d, 1e-4);
            float cone = smoothstep(cosOuter, cosInner, dot(-L, lightDir));
            float att = clamp(1.0 - d / lightRange, 0.0, 1.0);
            att = att * att;
            float diff = max(dot(n, L), 0.0);
            vec3 H = normalize(L + normalize(viewPos - fragPosition));
            float g = mix(gloss, tex.a, glossFromAlpha);
            float specular = pow(max(dot(n, H), 0.0), 40.0) * g;
            vec3 col = tex.rgb * ambient + (tex.rgb * diff + vec3(specular)) * lightColor * (cone * att);
            float alpha = mix(tex.a, 1.0, glossFromAlpha);
        #ifdef CARD
            // rounded corners: cardShape = (width / height, radius / width)
            vec2 q = (fragTexCoord - 0.5) * vec2(cardShape.x, 1.0);
            float rr = cardShape.y * cardShape.x;
            vec2 b = vec2(cardShape.x, 1.0) * 0.5 - rr;
            float sd = length(max(abs(q) - b, 0.0)) - rr;
            float aa = fwidth(sd) + 1e-5;
            alpha *= 1.0 - smoothstep(-aa, aa, sd);
            if (alpha < 0.03) discard;
        #endif
            finalColor = vec4(col, alpha);
        }
        #endif
        """;

    /// <summary>
    /// Needs no normal, as UI colours are not lit. RoundedFragment treats fragTexCoord as the place
    /// inside the rectangle, 0 to 1 on both axes, and turns it into pixels from the centre; the
    /// sprite region comes separately in uvRect. A quad drawn with that pair must therefore have
    /// corners 0 and 1 whatever part of a texture it shows. For size (200, 100), coordinate (1,
    /// 0.5) becomes (100, 0), where the distance is 0 and the fill 0.5, so the smoothed edge is
    /// centred on the border.
    /// </summary>
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A rounded rectangle from its distance field: fill (vertex colours give the gradient), outline, or a soft shadow.</summary>
    public const string RoundedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 size;
        uniform float radius;
        uniform float outline;
        uniform vec4 outlineColor;
        uniform float blur;
        uniform vec4 uvRect;
        out vec4 finalColor;
        float box(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            if (blur > 0.0)
            {
                float ds = box(p, size * 0.5 - blur, radius);
                float a = 1.0 - smoothstep(-blur, blur, ds);
                finalColor = vec4(fragColor.rgb, fragColor.a * a * a);
                return;
            }
            float d = box(p, size * 0.5, min(radius, min(size.x, size.y) * 0.5));
            float aa = max(fwidth(d), 1e-3) * 0.8;
            float fill = clamp(0.5 - d / aa, 0.0, 1.0);
            vec2 uv = uvRect.xy + fragTexCoord * uvRect.zw;
            vec4 col = fragColor * texture(texture0, uv);
            if (outline > 0.0)
            {
                float inner = clamp(0.5 - (d + outline) / aa, 0.0, 1.0);
                col = mix(outlineColor, col, inner);
            }
            finalColor = vec4(col.rgb, col.a * fill);
        }
        """;

    /// <summary>The scene's picture scaled into the window with a warm grade and a vignette.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;
}
