/*
 * Holds the program text that RaylibRenderBackend compiles in its constructor. The lit vertex
 * stage passes on world position and normal, and hands the tangent attribute over as the car paint
 * mask. The fragment stage then branches on kind: contact shadows return early as faded black,
 * unlit and emissive surfaces skip lighting, and the others add ambient, sun and local lights
 * before fog is mixed in. The sky pair turns screen corners into view rays and colours them by
 * height, at the far depth. Uniforms are bound by name from C#, so a rename has to be made on both
 * sides.
 */
namespace Vela.Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources: the one lit program for every material kind, and the sky gradient.</summary>
internal static class Shaders
{
    /// <summary>
    /// Sizes the light arrays on the C# side. The fragment source repeats the number in its own
    /// #define, because a plain raw string cannot read a C# constant, so both must change together.
    /// lightCount must not exceed it, or the shader loop would index past the end of its arrays.
    /// </summary>
    public const int MAX_LIGHTS = 8;

    // Kinds as in ShaderKind: 0 lit, 1 unlit, 2 car paint, 3 glass, 4 emissive, 5 contact shadow.
    public const string LIT_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragMask;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragMask = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Mask weights summing above 1 are normalised: (1, 1, 0, 0) becomes two halves and leaves no
    /// base colour. The shadow bias grows from 0.0015 facing the sun to 0.0055 at grazing angles,
    /// so surfaces don't shadow themselves. Local lights fall off by squared distance share: range
    /// 20 at distance 10 gives 0.25. A cone whose edge cosine is 0.8 reaches full strength at 0.85.
    /// Fog from 100 to 300 keeps half the colour at 200, but emissive surfaces keep at least 0.35.
    /// Only glass outputs its own alpha here; the other kinds that reach the end write 1.
    /// </summary>
    public const string LIT_FRAGMENT = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragMask;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform int shadowOn;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform vec4 colDiffuse;
        uniform int kind;
        uniform int usePaintMask;
        uniform vec4 paint[4];
        uniform float emission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];
        uniform vec4 lightDir[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        out vec4 finalColor;

        // 1 in full sun, down to 0 where the sun's depth map has something nearer the sun (3x3 samples).
        float sunlight(vec3 n)
        {
            if (shadowOn == 0) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.004 * (1.0 - max(dot(n, -sunDir), 0.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(texture1, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            }
            return lit / 9.0;
        }

        float ndl0(vec3 n, vec3 toSun) { return dot(n, toSun); }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 albedo = base.rgb;
            if (kind == 2 && usePaintMask == 1)
            {
                vec4 m = max(fragMask, vec4(0.0));
                float s = m.x + m.y + m.z + m.w;
                if (s > 1.0) { m /= s; s = 1.0; }
                // A parameter the material does not set (alpha 0 here) keeps the base colour.
                vec3 p0 = mix(albedo, paint[0].rgb, paint[0].a);
                vec3 p1 = mix(albedo, paint[1].rgb, paint[1].a);
                vec3 p2 = mix(albedo, paint[2].rgb, paint[2].a);
                vec3 p3 = mix(albedo, paint[3].rgb, paint[3].a);
                albedo = albedo * (1.0 - s) + m.x * p0 + m.y * p1 + m.z * p2 + m.w * p3;
            }
            vec3 color;
            if (kind == 5)
            {
                float fade = 1.0;
                if (fogOn == 1)
                {
                    float d = length(viewPos - fragPosition);
                    fade = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                }
                finalColor = vec4(0.0, 0.0, 0.0, base.a * fade);
                return;
            }
            if (kind == 1)
            {
                color = albedo;
            }
            else if (kind == 4)
            {
                color = albedo * emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                float shininess = kind == 0 ? 12.0 : 60.0;
                float specular = kind == 0 ? 0.06 : (kind == 2 ? 0.55 : 0.9);
                vec3 toSun = -sunDir;
                float ndl = max(dot(n, toSun), 0.0) * (ndl0(n, toSun) > 0.0 ? sunlight(n) : 1.0);
                vec3 diffuse = ambient + sunColor * ndl;
                vec3 shine = sunColor * (ndl > 0.0 ? pow(max(dot(n, normalize(toSun + v)), 0.0), shininess) * specular : 0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 L = lightPos[i].xyz - fragPosition;
                    float d = max(length(L), 1e-4);
                    L /= d;
                    float att = clamp(1.0 - d / lightPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (lightDir[i].w > 0.5)
                    {
                        float c = dot(-L, lightDir[i].xyz);
                        att *= smoothstep(lightColor[i].w, mix(lightColor[i].w, 1.0, 0.25), c);
                    }
                    float nl = max(dot(n, L), 0.0);
                    diffuse += lightColor[i].rgb * nl * att;
                    shine += lightColor[i].rgb * att * (nl > 0.0 ? pow(max(dot(n, normalize(L + v)), 0.0), shininess) * specular : 0.0);
                }
                color = albedo * diffuse + shine;
            }
            float alpha = kind == 3 ? base.a : 1.0;
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                color = mix(fogColor, color, kind == 4 ? max(f, 0.35) : f);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    // The view ray is linear across the screen for a perspective camera, so the corners' rays,
    // interpolated, give every pixel's: the fragment work is one normalise and a gradient.
    public const string SKY_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 ray;
        void main()
        {
            vec4 a = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 b = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = b.xyz / b.w - a.xyz / a.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray is normalised per pixel because interpolation changes its length, and y must be the
    /// true sine of the elevation. The square root makes the colour change fastest near the
    /// horizon: at y 0.25 the mix is already halfway to skyTop. Below the horizon the blend runs
    /// four times as fast, so y -0.0625 is halfway and -0.25 or lower is plain skyGround; the min
    /// stops the mix from overshooting there. Both branches give skyHorizon at y 0, so no seam
    /// shows.
    /// </summary>
    public const string SKY_FRAGMENT = """
        #version 330
        in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(ray).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(y)) : mix(skyHorizon, skyGround, sqrt(min(-y * 4.0, 1.0)));
            finalColor = vec4(c, 1.0);
        }
        """;
}
