/*
 * Keeps GLSL 3.30 source as C# constants, so a mistake in the GLSL shows only when a program is
 * compiled at run time. Both lit vertex programs are joined from shared pieces and feed the one
 * lit fragment program, so the names and types of their outputs must match its inputs. The
 * pixelLighting uniform is read in both stages and decides which of them computes the light. The
 * sky is worked out per pixel from the camera's axes, while the edge pass blends samples along a
 * local edge and drops its wider blend when that leaves the neighbourhood's brightness range.
 */
namespace Engine.RaylibBackend;

/// <summary>The backend's own GLSL programs: lit geometry with fog (single and instanced), the sky, and an edge-smoothing pass.</summary>
internal static class Shaders
{
    // What both lit vertex programs share: the mesh attributes, the lighting uniforms, the outputs
    // the fragment program reads, and per-vertex lighting for the low preset.
    const string LitVertexCommon = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform int pixelLighting;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragWorld;
out vec3 vertLight;
";

    /// <summary>
    /// Must be spliced in after fragNormal is written, because it reads that output back. sunDir is
    /// the way the light travels, hence the minus sign. The ambient blend follows the normal's
    /// height: y = 1 gives pure sky, 0 an even mix and -1 pure ground. With pixelLighting at 1 the
    /// zero stands and the fragment program replaces it.
    /// </summary>
    const string VertexLighting = @"
    vertLight = vec3(0.0);
    if (pixelLighting == 0)
    {
        float d = max(dot(fragNormal, -sunDir), 0.0);
        vertLight = mix(ambientGround, ambientSky, fragNormal.y * 0.5 + 0.5) + sunColor * d;
    }
";

    /// <summary>
    /// The shared block begins and ends with a line break, which keeps #version alone on the first
    /// line and lets the next uniform start on its own. Here mvp already includes the model matrix,
    /// so it takes the raw vertex position; matModel serves only the world position. The normal's w
    /// of 0 drops any translation.
    /// </summary>
    public const string LitVertex = "#version 330" + LitVertexCommon + @"uniform mat4 matModel;
uniform mat4 matNormal;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec4 w = matModel * vec4(vertexPosition, 1.0);
    fragWorld = w.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);" + VertexLighting + @"    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // The instanced variant: each instance brings its model matrix as an attribute and mvp holds
    // only view and projection. Normals go through the cofactor of the model's 3x3 part (the
    // inverse transpose up to scale), so stretched objects stay lit correctly without inverse().
    public const string LitInstancedVertex = "#version 330" + LitVertexCommon + @"in mat4 instanceTransform;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
    fragWorld = w.xyz;
    vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
    vec3 x = cross(c1, c2);
    vec3 n = x * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
    fragNormal = normalize(dot(c0, x) < 0.0 ? -n : n);" + VertexLighting + @"    gl_Position = mvp * w;
}";

    /// <summary>
    /// Interpolation shortens normals, so they are normalized again, and flipped on back faces to
    /// light both sides. The highlight needs d above 0, so it can't appear on a side turned from
    /// the sun. Emission is added after lighting, but fog still covers it. Fog eases in smoothly:
    /// with fogRange (10, 50) and distance 20, f is 0.25 and the fog's share about 0.16. The 0.001
    /// floor avoids dividing by zero when both ends are equal.
    /// </summary>
    public const string LitFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragWorld;
in vec3 vertLight;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int fogOn;
uniform int pixelLighting;
uniform float specular;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 light = vertLight;
    if (pixelLighting == 1)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float d = max(dot(n, -sunDir), 0.0);
        light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * d;
        if (specular > 0.0 && d > 0.0)
        {
            vec3 v = normalize(viewPos - fragWorld);
            vec3 h = normalize(v - sunDir);
            light += sunColor * pow(max(dot(n, h), 0.0), 40.0) * specular;
        }
    }
    vec3 c = base.rgb * light + emission;
    if (fogOn == 1)
    {
        float dist = length(viewPos - fragWorld);
        float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        c = mix(c, fogColor, f * f * (3.0 - 2.0 * f));
    }
    finalColor = vec4(c, base.a);
}";

    /// <summary>
    /// Each pixel's view ray starts at camF and leans along camR and camU; at the screen centre ndc
    /// is 0 and the ray is camF itself. Exponents below 1 make the colour change fastest near the
    /// horizon: y = 0.1 is already about 28% skyTop. The sun's disc is full within 80% of sunSize,
    /// an angle in radians that must be above 0 to keep the smoothstep edges in order. Fog is
    /// strongest at the horizon, at 85%.
    /// </summary>
    public const string SkyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec2 resolution;
uniform vec3 camF;
uniform vec3 camR;
uniform vec3 camU;
uniform float tanHalfFov;
uniform float aspect;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyGround;
uniform vec3 toSun;
uniform vec3 sunColor;
uniform float sunSize;
uniform vec3 fogColor;
uniform int fogOn;
out vec4 finalColor;
void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 d = normalize(camF + ndc.x * tanHalfFov * aspect * camR + ndc.y * tanHalfFov * camU);
    float y = d.y;
    vec3 c = y > 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
    float s = max(dot(d, toSun), 0.0);
    float disc = smoothstep(cos(sunSize), cos(sunSize * 0.8), s);
    c += sunColor * (disc * 1.2 + pow(s, 64.0) * 0.35 + pow(s, 6.0) * 0.08);
    if (fogOn == 1) c = mix(c, fogColor, exp(-abs(y) * 9.0) * 0.85);
    finalColor = vec4(c, 1.0);
}";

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
