/*
 * Holds the GLSL text of two programs as constants and turns the mesh one into variants by
 * inserting text, with no state of its own. Defines maps a shader name to a block of #define
 * lines, and WithDefines splices that block into a source, where the #ifdef branches of
 * MeshFragment read it. Each vertex source hands its outputs to the fragment source of the same
 * pair, so names and types must change on both sides together. The two pairs also meet at the
 * shadow map: DepthVertex places geometry with uLightViewProj, and shadowVisibility in
 * MeshFragment looks it up through a uniform of that name.
 */
namespace Kavrin.Raylib;

/// <summary>
/// GLSL 330 sources. Matrices arrive in the engine's row-vector form, so vectors multiply them
/// from the left (<c>v * M</c>). Lighting happens in the engine's world space; only the final
/// clip position goes through the right-handed view. Colours are given in sRGB and lit in linear.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Normals go through uNormalMatrix but tangents through uModel, because a tangent follows the
    /// surface while a normal must stay perpendicular to it under uneven scale. Neither is
    /// normalised here; MeshFragment does that after interpolation, which would change the length
    /// anyway. The sign of vTangent.w picks the bitangent's side: a tangent w of 1 with uMirrored
    /// at -1 gives -1, and the fragment stage negates the cross product. uMainTexST is scale in xy
    /// and offset in zw, so (2, 2, 0.5, 0) takes uv (0.25, 1) to (1, 2). The attribute locations
    /// must match the vertex layout that is bound.
    /// </summary>
    public const string MeshVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aTangent;
        layout(location = 4) in vec4 aColor;

        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        uniform vec4 uMainTexST;
        uniform float uMirrored;

        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vTangent;
        out vec2 vUv;
        out vec4 vColor;

        void main()
        {
            vec4 world = vec4(aPosition, 1.0) * uModel;
            vWorldPos = world.xyz;
            vNormal = aNormal * mat3(uNormalMatrix);
            // a mirroring transform flips the bitangent too
            vTangent = vec4(aTangent.xyz * mat3(uModel), aTangent.w * uMirrored);
            vUv = aUv * uMainTexST.xy + uMainTexST.zw;
            vColor = aColor;
            gl_Position = world * uViewProj;
        }
        """;

    /// <summary>One source for every material shader; a define picks the variant.</summary>
    public const string MeshFragment = """
        #version 330 core
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vTangent;
        in vec2 vUv;
        in vec4 vColor;

        uniform sampler2D uMainTex;
        uniform sampler2D uBumpMap;
        uniform sampler2D uMetallicGlossMap;
        uniform sampler2DShadow uShadowMap;

        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uMetallic;
        uniform float uGlossiness;
        uniform float uBumpScale;
        uniform float uCutoff;
        uniform int uHasMetallicMap;
        uniform int uAlphaTest;
        uniform int uAlphaBlend;
        uniform int uAlphaPremultiply;

        uniform vec3 uCameraPos;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;

        uniform int uHasDirLight;
        uniform vec3 uDirLightDir;
        uniform vec3 uDirLightColor;
        uniform int uPointCount;
        uniform vec4 uPointPosRange[4];
        uniform vec3 uPointColor[4];

        uniform int uShadowMode;
        uniform int uReceiveShadows;
        uniform mat4 uLightViewProj;
        uniform float uShadowStrength;
        uniform vec2 uShadowTexel;
        uniform float uShadowRadius;
        uniform float uShadowBias;
        uniform float uNormalOffset;

        out vec4 fragColor;

        const float PI = 3.14159265;

        // a fixed spread of taps over the unit disc for soft shadow filtering
        const vec2 DISC[16] = vec2[](
            vec2(-0.942, -0.399), vec2(0.946, -0.769), vec2(-0.094, -0.929), vec2(0.345, 0.294),
            vec2(-0.916, 0.458), vec2(-0.815, -0.879), vec2(-0.383, 0.277), vec2(0.975, 0.756),
            vec2(0.443, -0.975), vec2(0.537, -0.474), vec2(-0.265, -0.419), vec2(0.792, 0.191),
            vec2(-0.242, 0.997), vec2(-0.814, 0.914), vec2(0.200, 0.787), vec2(0.144, -0.141));

        // four taps on a turned square, each within the disc, for the cheaper variant
        const vec2 CROSS[4] = vec2[](vec2(-0.3, -0.85), vec2(0.85, -0.3), vec2(0.3, 0.85), vec2(-0.85, 0.3));

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toGamma(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

        float shadowVisibility(vec3 n)
        {
            if (uShadowMode == 0 || uReceiveShadows == 0)
            {
                return 1.0;
            }

            // push the lookup off the surface, more where the light grazes it, against acne
            float facing = clamp(dot(n, -uDirLightDir), 0.0, 1.0);
            vec3 p = vWorldPos + n * uNormalOffset * (1.0 - facing * 0.5);
            vec4 ls = vec4(p, 1.0) * uLightViewProj;
            vec3 s = ls.xyz / ls.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0)
            {
                return 1.0;
            }

            float reference = s.z - uShadowBias;
            float lit;
            if (uShadowMode == 1)
            {
                lit = texture(uShadowMap, vec3(s.xy, reference));
            }
            else
            {
                lit = 0.0;
        #ifdef CHEAP
                // a quarter of the taps, spread over the whole disc: what is small on screen shows no grain
                for (int i = 0; i < 4; i++)
                {
                    lit += texture(uShadowMap, vec3(s.xy + CROSS[i] * uShadowTexel * uShadowRadius, reference));
                }

                lit /= 4.0;
        #else
                for (int i = 0; i < 16; i++)
                {
                    lit += texture(uShadowMap, vec3(s.xy + DISC[i] * uShadowTexel * uShadowRadius, reference));
                }

                lit /= 16.0;
        #endif
            }

            return mix(1.0, lit, uShadowStrength);
        }

        #ifdef LIT
        vec3 fresnel(vec3 f0, float cosine) { return f0 + (1.0 - f0) * pow(1.0 - cosine, 5.0); }

        // Cook-Torrance with a GGX distribution and Smith-Schlick visibility, scaled by pi so a white
        // light of intensity 1 straight on a white matte surface gives white
        void brdf(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 albedo, float metallic, float roughness, vec3 f0, inout vec3 diffuse, inout vec3 specular)
        {
            float nl = dot(n, l);
            if (nl <= 0.0)
            {
                return;
            }

            vec3 h = normalize(v + l);
            float nv = max(dot(n, v), 1e-4);
            float nh = max(dot(n, h), 0.0);
            float a = roughness * roughness;
            float a2 = a * a;
            float d = nh * nh * (a2 - 1.0) + 1.0;
            float distribution = a2 / (PI * d * d);
            float k = (roughness + 1.0) * (roughness + 1.0) / 8.0;
            float visibility = 1.0 / ((nv * (1.0 - k) + k) * (nl * (1.0 - k) + k) * 4.0);
            vec3 f = fresnel(f0, max(dot(v, h), 0.0));
            specular += distribution * visibility * f * radiance * nl * PI;
            diffuse += (1.0 - f) * (1.0 - metallic) * albedo * radiance * nl;
        }

        // the split-sum environment term fitted by a few polynomials
        vec3 environmentBrdf(vec3 f0, float roughness, float nv)
        {
            vec4 r = roughness * vec4(-1.0, -0.0275, -0.572, 0.022) + vec4(1.0, 0.0425, 1.04, -0.04);
            float a004 = min(r.x * r.x, exp2(-9.28 * nv)) * r.x + r.y;
            vec2 ab = vec2(-1.04, 1.04) * a004 + r.zw;
            return f0 * ab.x + ab.y;
        }

        vec3 hemisphere(vec3 dir) { return mix(uAmbientGround, uAmbientSky, clamp(dir.y * 0.5 + 0.5, 0.0, 1.0)); }
        #endif

        void main()
        {
        #ifdef SHADOW_CATCHER
            float shade = 1.0 - shadowVisibility(normalize(vNormal));
            fragColor = vec4(uColor.rgb, uColor.a * shade);
            return;
        #else
            // vertex colours tint every variant; a mesh without any uploads white (GpuMesh)
            vec4 base = vColor;
        #ifdef TEXTURED
            base *= texture(uMainTex, vUv);
        #endif
        #ifdef TINTED
            base *= uColor;
        #endif
            if (uAlphaTest != 0 && base.a < uCutoff)
            {
                discard;
            }

        #ifdef LIT
            vec3 albedo = toLinear(base.rgb);
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing)
            {
                n = -n;
            }

        #ifndef CHEAP
            vec3 t = vTangent.xyz - n * dot(n, vTangent.xyz);
            if (dot(t, t) > 1e-8)
            {
                t = normalize(t);
                vec3 b = cross(n, t) * (vTangent.w < 0.0 ? -1.0 : 1.0);
                vec3 m = texture(uBumpMap, vUv).xyz * 2.0 - 1.0;
                m.xy *= uBumpScale;
                n = normalize(t * m.x + b * m.y + n * max(m.z, 1e-3));
            }
        #endif

            float metallic = uMetallic;
            float smoothness = uGlossiness;
            if (uHasMetallicMap != 0)
            {
                vec4 mg = texture(uMetallicGlossMap, vUv);
                metallic = mg.r;
                smoothness = mg.a;
            }

            float roughness = clamp(1.0 - smoothness, 0.045, 1.0);
            vec3 f0 = mix(vec3(0.04), albedo, metallic);
            vec3 v = normalize(uCameraPos - vWorldPos);
            float nv = max(dot(n, v), 1e-4);

            vec3 diffuse = hemisphere(n) * albedo * (1.0 - metallic);
            vec3 r = reflect(-v, n);
            vec3 specular = mix(hemisphere(r), (uAmbientSky + uAmbientGround) * 0.5, roughness) * environmentBrdf(f0, roughness, nv);

            if (uHasDirLight != 0)
            {
                vec3 radiance = uDirLightColor * shadowVisibility(normalize(vNormal));
                brdf(n, v, -uDirLightDir, radiance, albedo, metallic, roughness, f0, diffuse, specular);
            }

            for (int i = 0; i < uPointCount; i++)
            {
                vec3 toLight = uPointPosRange[i].xyz - vWorldPos;
                float distance = length(toLight);
                float x = distance / max(uPointPosRange[i].w, 1e-4);
                // smooth to zero at the range, brighter near the bulb
                float window = clamp(1.0 - x * x, 0.0, 1.0);
                float falloff = window * window / (1.0 + 25.0 * x * x);
        #ifdef CHEAP
                // the lamps' highlights are a few pixels on a small piece: their diffuse light alone
                vec3 l = toLight / max(distance, 1e-4);
                diffuse += (1.0 - metallic) * albedo * uPointColor[i] * falloff * max(dot(n, l), 0.0);
        #else
                brdf(n, v, toLight / max(distance, 1e-4), uPointColor[i] * falloff, albedo, metallic, roughness, f0, diffuse, specular);
        #endif
            }

            float alpha = base.a;
            vec3 colour = diffuse + specular;
            if (uAlphaPremultiply != 0)
            {
                // glass: the body fades with alpha, reflections stay
                colour = diffuse * alpha + specular;
                alpha = 1.0 - (1.0 - alpha) * (1.0 - max(max(f0.r, f0.g), f0.b));
            }
            else if (uAlphaBlend == 0)
            {
                alpha = 1.0;
            }

            fragColor = vec4(toGamma(colour + toLinear(uEmission)), alpha);
        #elif defined(EMISSIVE)
            // the pow calls only where something glows (a uniform test, so whole draws skip them)
            fragColor = uEmission == vec3(0.0) ? base : vec4(toGamma(toLinear(base.rgb) + toLinear(uEmission)), base.a);
        #else
            fragColor = base;
        #endif
        #endif
        }
        """;

    /// <summary>
    /// Position takes the same route as the lookup in shadowVisibility, model to world and then
    /// uLightViewProj, so a stored depth and a compared depth mean the same thing. The lookup
    /// divides by w and maps -1..1 to 0..1, so a clip depth of 0.2 is compared as 0.6, less
    /// uShadowBias. Feeding the two programs different light matrices would shift shadows off their
    /// casters. The uv transform repeats the one in MeshVertex so that cut-out holes fall in the
    /// same place in the shadow as on the surface. Attributes 0 and 2 keep the numbers they have
    /// there, so one vertex layout can serve both.
    /// </summary>
    public const string DepthVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec2 aUv;
        uniform mat4 uModel;
        uniform mat4 uLightViewProj;
        uniform vec4 uMainTexST;
        out vec2 vUv;

        void main()
        {
            vUv = aUv * uMainTexST.xy + uMainTexST.zw;
            gl_Position = (vec4(aPosition, 1.0) * uModel) * uLightViewProj;
        }
        """;

    /// <summary>
    /// What matters here is the depth written for each fragment that survives; the white colour is
    /// constant and carries nothing. A discarded fragment writes no depth, so light passes through
    /// the holes of a cut-out. Alpha is the texture's times uColor's: 0.6 times 0.5 gives 0.3,
    /// which a cutoff of 0.5 drops, while an alpha equal to the cutoff stays because the comparison
    /// is strict. With uAlphaTest at 0 the texture is not consulted and the whole triangle casts,
    /// however transparent its colour. Keep the texture, tint and cutoff in step with the mesh
    /// pass, or the shadow's outline parts from the visible one.
    /// </summary>
    public const string DepthFragment = """
        #version 330 core
        in vec2 vUv;
        uniform sampler2D uMainTex;
        uniform vec4 uColor;
        uniform int uAlphaTest;
        uniform float uCutoff;
        out vec4 fragColor;

        void main()
        {
            if (uAlphaTest != 0 && texture(uMainTex, vUv).a * uColor.a < uCutoff)
            {
                discard;
            }

            fragColor = vec4(1.0);
        }
        """;

    /// <summary>The defines of a shader's program, with the cheaper lighting of a piece small on screen or without.</summary>
    public static string Defines(string shaderName, bool cheap) => cheap ? Defines(shaderName) + "#define CHEAP\n" : Defines(shaderName);

    /// <summary>The defines of each built-in shader's variant.</summary>
    public static string Defines(string shaderName) => shaderName switch
    {
        Kavrin.Engine.Rendering.Shader.StandardName => "#define LIT\n#define TEXTURED\n#define TINTED\n",
        Kavrin.Engine.Rendering.Shader.BakedLitName => "#define TEXTURED\n#define TINTED\n#define EMISSIVE\n",
        Kavrin.Engine.Rendering.Shader.UnlitColorName => "#define TINTED\n",
        Kavrin.Engine.Rendering.Shader.UnlitTextureName => "#define TEXTURED\n",
        Kavrin.Engine.Rendering.Shader.UnlitTransparentName => "#define TEXTURED\n#define TINTED\n",
        Kavrin.Engine.Rendering.Shader.ShadowCatcherName => "#define SHADOW_CATCHER\n",
        _ => throw new ArgumentOutOfRangeException(nameof(shaderName), shaderName, "No program for this shader"),
    };

    /// <summary>Puts the defines right after the version line, where GLSL wants them.</summary>
    public static string WithDefines(string source, string defines)
    {
        // Finds the end of the first line, which has to be the #version line, since GLSL lets only
        // comments and white space come before it. The raw string literals above meet this: the
        // line break after the opening quotes and the shared indentation are not part of the text,
        // so it starts at the # sign. For "#version 330 core" ended by a plain line feed the index
        // is 17. A source must have a line break after its version line, because without one
        // IndexOf returns -1 and the defines would go in front of the whole text.
        var end = source.IndexOf('\n', StringComparison.Ordinal);
        // Cutting at end + 1 leaves the line break with the version line, so the first define
        // starts on a line of its own. The defines must end with a line break too, as each string
        // from Defines does; otherwise the source's next line would run on as the body of the last
        // macro. For the cheap standard shader the result reads version, LIT, TEXTURED, TINTED,
        // CHEAP, then the inputs. They have to stand ahead of the first #ifdef, because the
        // preprocessor works from top to bottom. An empty defines string gives back the same text,
        // and sources without an #ifdef, such as MeshVertex, behave the same with or without them.
        return source[..(end + 1)] + defines + source[(end + 1)..];
    }
}
