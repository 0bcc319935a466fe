namespace Engine.RaylibBackend;

/// <summary>The backend's own GLSL programs: lit geometry with fog (single and instanced), the sky, and an edge-smoothing pass.</summary>
internal static class Shaders
{
    /// <summary>
    /// What a lit program does. A software rasteriser pays for every instruction of the fragment
    /// program whether a branch takes it or not, so each combination is its own program without the
    /// code it does not need: per-pixel or per-vertex light, the specular highlight, fog, the texture.
    /// </summary>
    [Flags]
    public enum Lit
    {
        None = 0,
        Instanced = 1,
        /// <summary>Light worked out per pixel with the hemisphere ambient (else per vertex, fog too).</summary>
        PixelLight = 2,
        /// <summary>The sun's highlight (only with per-pixel light).</summary>
        Specular = 4,
        Fog = 8,
        Textured = 16,
        /// <summary>With <see cref="Fog"/>: the fog worked out per vertex.</summary>
        VertexFog = 32,
        /// <summary>A level surface (water) takes the <c>fresnel</c> colour towards grazing angles; worked out per pixel, so not with per-vertex fog.</summary>
        Fresnel = 64,
        /// <summary>
        /// With light per vertex: faces seen from behind as well (double-sided), lit as their back.
        /// Without it the back's light is not worked out at all: the back faces are culled.
        /// </summary>
        TwoSided = 128,
    }

    public const int LitVariants = 256;

    static string Defines(Lit v)
    {
        var d = "#version 330\n";
        if (v.HasFlag(Lit.PixelLight)) d += "#define PIXEL_LIGHT\n";
        if (v.HasFlag(Lit.PixelLight) && v.HasFlag(Lit.Specular)) d += "#define SPECULAR\n";
        if (v.HasFlag(Lit.Fog)) d += v.HasFlag(Lit.VertexFog) && !v.HasFlag(Lit.Specular) ? "#define FOG\n#define VERTEX_FOG\n" : "#define FOG\n";
        if (v.HasFlag(Lit.Textured)) d += "#define TEXTURED\n";
        if (v.HasFlag(Lit.Instanced)) d += "#define INSTANCED\n";
        bool vertexFog = v.HasFlag(Lit.Fog) && v.HasFlag(Lit.VertexFog) && !v.HasFlag(Lit.Specular);
        if (v.HasFlag(Lit.Fresnel) && !vertexFog) d += "#define FRESNEL\n";
        if (v.HasFlag(Lit.TwoSided) && !v.HasFlag(Lit.PixelLight)) d += "#define TWO_SIDED\n";
        return d;
    }

    public static string LitVertex(Lit v) => Defines(v) + LitVertexBody;
    public static string LitFragment(Lit v) => Defines(v) + LitFragmentBody;

    // The instanced form: each instance brings its model matrix as an attribute and mvp holds only
    // view and projection. Normals go through the cofactor of the model's 3x3 part (the inverse
    // transpose up to scale), so stretched objects stay lit correctly without inverse().
    const string LitVertexBody = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPos;
uniform vec2 fogRange;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform mat4 matNormal;
#endif
#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
#ifdef PIXEL_LIGHT
out vec4 fragColor;
out vec3 fragNormal;
#else
// light per vertex: the colour goes into the light, so the rasteriser carries three values less
uniform vec4 colDiffuse;
out vec3 vertLight;
out float fragAlpha;
#ifdef TWO_SIDED
out vec3 vertLightBack;
#endif
#endif
#ifdef VERTEX_FOG
out float vertFog;
#elif defined(FOG) || defined(SPECULAR) || defined(FRESNEL)
out vec3 fragWorld;
#endif
void main()
{
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
#ifdef INSTANCED
    vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
    vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
    vec3 x = cross(c1, c2);
    vec3 n = x * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
    n = normalize(dot(c0, x) < 0.0 ? -n : n);
    gl_Position = mvp * w;
#else
    vec4 w = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
#ifdef PIXEL_LIGHT
    fragColor = vertexColor;
    fragNormal = n;
#else
    vec4 col = colDiffuse * vertexColor;
    float d = dot(n, -sunDir);
    vertLight = (mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(d, 0.0)) * col.rgb;
    fragAlpha = col.a;
#ifdef TWO_SIDED
    // double-sided faces seen from behind are lit as their back
    vertLightBack = (mix(ambientGround, ambientSky, 0.5 - n.y * 0.5) + sunColor * max(-d, 0.0)) * col.rgb;
#endif
#endif
#ifdef VERTEX_FOG
    float f = clamp((length(viewPos - w.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    vertFog = f * f * (3.0 - 2.0 * f);
#elif defined(FOG) || defined(SPECULAR) || defined(FRESNEL)
    fragWorld = w.xyz;
#endif
}";

    const string LitFragmentBody = @"
#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
uniform vec3 emission;
#ifdef PIXEL_LIGHT
in vec4 fragColor;
uniform vec4 colDiffuse;
in vec3 fragNormal;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
#else
in vec3 vertLight;
in float fragAlpha;
#ifdef TWO_SIDED
in vec3 vertLightBack;
#endif
#endif
#ifdef FRESNEL
uniform vec4 fresnel;
#endif
#ifdef SPECULAR
uniform float specular;
#endif
#ifdef VERTEX_FOG
in float vertFog;
#elif defined(FOG) || defined(SPECULAR) || defined(FRESNEL)
in vec3 fragWorld;
uniform vec3 viewPos;
#endif
#ifdef FOG
uniform vec3 fogColor;
// 1 for patches lying on other surfaces: the fog thins them away instead of tinting them
uniform float fogFade;
#ifndef VERTEX_FOG
uniform vec2 fogRange;
#endif
#endif
out vec4 finalColor;
void main()
{
#ifdef PIXEL_LIGHT
#ifdef TEXTURED
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    vec4 base = colDiffuse * fragColor;
#endif
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float d = max(dot(n, -sunDir), 0.0);
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * d;
#ifdef SPECULAR
    vec3 v = normalize(viewPos - fragWorld);
    vec3 h = normalize(v - sunDir);
    light += sunColor * (pow(max(dot(n, h), 0.0), 40.0) * specular * step(0.0001, d));
#endif
    vec3 c = base.rgb * light + emission;
#else
#ifdef TWO_SIDED
    vec3 light = gl_FrontFacing ? vertLight : vertLightBack;
#else
    vec3 light = vertLight;
#endif
#ifdef TEXTURED
    vec4 base = texture(texture0, fragTexCoord);
    base.a *= fragAlpha;
    vec3 c = base.rgb * light + emission;
#else
    vec4 base = vec4(1.0, 1.0, 1.0, fragAlpha);
    vec3 c = light + emission;
#endif
#endif
#if (defined(FOG) && !defined(VERTEX_FOG)) || defined(FRESNEL)
    vec3 toEye = viewPos - fragWorld;
    float dist = length(toEye);
#endif
#ifdef FRESNEL
    // a level surface (water) towards the horizon mirrors the sky: a steep look sees into it, a grazing one the reflection
    float r = 1.0 - clamp(toEye.y / max(dist, 0.001), 0.0, 1.0);
    r *= r;
    c = mix(c, fresnel.rgb, fresnel.a * r * r);
#endif
#ifdef FOG
#ifdef VERTEX_FOG
    float fog = vertFog;
#else
    float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    float fog = f * f * (3.0 - 2.0 * f);
#endif
    c = mix(c, fogColor, fog);
    finalColor = vec4(c, base.a * (1.0 - fog * fogFade));
#else
    finalColor = vec4(c, base.a);
#endif
}";

    // The sky is a dome around the camera whose colours are worked out per vertex on the CPU (they
    // change only when the sky or the sun does); the rasteriser only blends them. The sun's disc
    // and its narrow glow are a second, finer dome cap around the sun, added on top.
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    public const string SkyFragment = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = vec4(fragColor.rgb, 1.0); }";

    // A compact edge-smoothing pass after the usual luminance-gradient method.
    public const string FxaaFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float lum(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    vec2 uv = fragTexCoord;
    vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
    vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
    vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
    vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
    vec3 rgbM = texture(texture0, uv).rgb;
    float lNW = lum(rgbNW), lNE = lum(rgbNE), lSW = lum(rgbSW), lSE = lum(rgbSE), lM = lum(rgbM);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), ((lNW + lSW) - (lNE + lSE)));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv + dir * -0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = lum(b);
    finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
}";
}
