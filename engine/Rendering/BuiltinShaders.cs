/*
 * Holds the GLSL sources of the built-in shaders, the scene-wide light values that go with the lit
 * ones, and the code that registers each program under a name. A vertex stage hands five
 * interpolated values to a fragment stage, and the fragment sources call wumbletMask(),
 * wumbletMainTex() and wumbletTint(), which exist only once the prelude has been inserted. Colours
 * are worked out premultiplied, so every stage that fades a colour scales rgb and alpha together.
 * RegisterAll pairs each source with its kind, queue, blend and cull modes, and several names
 * share one source. The light values are static and mutable, so a change stays until it is
 * overwritten or Reset runs.
 */
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>Scene-wide lighting of the lit shaders: a soft key light and a sky/ground ambient fill.</summary>
public static class RenderSettings
{
    /// <summary>Direction the key light travels in world space (from above, left and behind the viewer by default).</summary>
    public static Vector3 KeyLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));
    /// <summary>
    /// LitFragment weighs its light colour by 0.85 for the diffuse part and 0.18 for the highlight
    /// and adds both to the ambient. A white surface facing the light fully therefore gets about
    /// (0.85, 0.82, 0.77) from this default before ambient.
    /// </summary>
    public static Color KeyLightColor { get; set; } = new(1f, 0.96f, 0.9f);
    /// <summary>
    /// Blended with the ground colour by the normal's height, n.y * 0.5 + 0.5: a normal pointing
    /// straight up gets all of it, a sideways one half of each, about (0.44, 0.45, 0.49) with the
    /// defaults. The sky colour also tints the rim, so raising it brightens silhouettes whichever
    /// way they face.
    /// </summary>
    public static Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    /// <summary>
    /// Reaches full weight on normals pointing straight down. Under the default key light those
    /// have a diffuse term of 0, so this colour and the faint rim are all that keeps undersides
    /// from going black.
    /// </summary>
    public static Color AmbientGroundColor { get; set; } = new(0.32f, 0.3f, 0.28f);

    /// <summary>
    /// Repeats the property initialisers by hand, so a default changed above has to be changed here
    /// as well, or the look after a reset will differ from the look at start.
    /// </summary>
    public static void Reset()
    {
        // The setter stores what it is given, and LitFragment uses the direction in dot products
        // without normalising it. This vector has a length of about 1.07; left as it is, it would
        // make the light term some 7% too strong.
        KeyLightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));
        KeyLightColor = new(1f, 0.96f, 0.9f);
        AmbientSkyColor = new(0.55f, 0.6f, 0.7f);
        AmbientGroundColor = new(0.32f, 0.3f, 0.28f);
    }
}

/// <summary>
/// The GLSL 330 sources of the built-in shaders. Every program gets the vertex inputs vertexPosition, vertexTexCoord,
/// vertexTexCoord2, vertexNormal and vertexColor, the matrices mvp, matModel and matNormal, and for each material
/// property a uniform of the same name ("_Color" vec4, "_MainTex" sampler2D with "_MainTex_ST" = scale.xy, offset.zw,
/// floats, vectors). The backend puts <see cref="FragmentPrelude"/> after the #version line of every fragment stage.
/// </summary>
public static class BuiltinShaders
{
    /// <summary>
    /// The five outputs must keep the names and types of the inputs in FragmentPrelude, or the
    /// stages no longer link. Texture coordinates pass through untouched because each fragment
    /// stage applies its own scale and offset. The normal is multiplied with w = 0 so that
    /// translation drops out, and it may arrive at any length, which is why LitFragment normalises
    /// it per pixel. fragPosition is in world space; the view vector and the tissue pattern depend
    /// on that.
    /// </summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Inputs, output and helpers shared by all fragment stages (masks, tint, main texel). Programs are built with
    /// WUMBLET_MASK defined for batches that read the pass's mask, and without, where wumbletMask() is the constant 1;
    /// meshes drawn without a main texture use a build with WUMBLET_PLAIN_MAIN, where wumbletMainTex() is white.
    /// </summary>
    public const string FragmentPrelude = """
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        out vec4 finalColor;
        uniform int _PremultipliedInput;
        #ifdef WUMBLET_MASK
        uniform int _MaskMode;
        uniform sampler2D _MaskTex;
        uniform vec2 _TargetSize;
        float wumbletMask()
        {
            float m = step(0.5, texture(_MaskTex, gl_FragCoord.xy / _TargetSize).a);
            return _MaskMode == 1 ? m : 1.0 - m;
        }
        #else
        float wumbletMask() { return 1.0; }
        #endif
        // Programs drawing a mesh with no main texture are built with WUMBLET_PLAIN_MAIN: the texel is the white it
        // would sample, without the per-pixel texture fetch.
        #ifdef WUMBLET_PLAIN_MAIN
        vec4 wumbletMainTex(sampler2D tex, vec2 uv) { return vec4(1.0); }
        #else
        vec4 wumbletMainTex(sampler2D tex, vec2 uv) { return texture(tex, uv); }
        #endif
        vec4 wumbletTint(vec4 materialColor)
        {
            vec4 c = fragColor;
            c.rgb *= mix(c.a, 1.0, float(_PremultipliedInput));
            return c * vec4(materialColor.rgb * materialColor.a, materialColor.a);
        }
        """;

    /// <summary>
    /// Writes premultiplied colour, provided the texel is premultiplied too, since it is multiplied
    /// in as sampled. With _PremultipliedInput at 0, a white vertex of alpha 0.5 becomes 0.5 in all
    /// four channels, and a white _Color of alpha 0.5 brings that to 0.25 in all four.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            finalColor = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * wumbletTint(_Color);
        }
        """;

    /// <summary>
    /// Alpha is forced to 1, but rgb has already been scaled by the tint's alpha. A _Color of (1,
    /// 0, 0, 0.5) on a white texel and white vertex gives (0.5, 0, 0, 1): lower alpha darkens the
    /// surface instead of making it see-through.
    /// </summary>
    public const string OpaqueUnlitFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec4 c = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * wumbletTint(_Color);
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>Soft wrapped key light, hemisphere ambient and a faint highlight, so round forms read as round.</summary>
    public const string LitFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        uniform vec3 _LightDir; // normalised
        uniform vec3 _LightColor;
        uniform vec3 _AmbientSky;
        uniform vec3 _AmbientGround;
        uniform vec3 _CameraPos;
        uniform float _Opaque;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec4 base = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * wumbletTint(_Color);
            vec3 n = normalize(fragNormal);
            vec3 l = -_LightDir;
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(_CameraPos - fragPosition);
            vec3 h = normalize(l + v);
            // Powers by multiplying: a software rasteriser's pow() is an exp2/log2 pair per pixel.
            float s = max(dot(n, h), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            float specular = s * 0.18 * step(0.0, ndl);
            float f = 1.0 - max(dot(n, v), 0.0);
            float rim = f * f * f * 0.12;
            vec3 rgb = base.rgb * (ambient + _LightColor * diffuse * 0.85) + (_LightColor * specular + _AmbientSky * rim) * base.a;
            finalColor = _Opaque > 0.5 ? vec4(rgb, 1.0) : vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The comparison includes equality, so a cutoff of 0 still drops fully transparent pixels.
    /// Texel alpha 0.5 times vertex alpha 0.5 gives 0.25, which is dropped at a cutoff of 0.25 and
    /// kept at 0.2. Kept pixels get alpha 1 however soft the source was, which clears the 0.5
    /// threshold in wumbletMask().
    /// </summary>
    public const string MaskFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        uniform float _Cutoff;
        void main()
        {
            float a = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw).a * fragColor.a * _Color.a;
            if (a <= _Cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Both textures are read from the first UV set, each with its own scale and offset, and are
    /// mixed before tinting so that the tint applies equally to both. Alpha is mixed too: at _Blend
    /// 0.25, alphas 1 and 0 give 0.75. The main texture is sampled directly, so WUMBLET_PLAIN_MAIN
    /// has no effect here.
    /// </summary>
    public const string TextureBlendFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform sampler2D _Texture2;
        uniform vec4 _Texture2_ST;
        uniform float _Blend;
        uniform vec4 _Color;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec4 a = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
            vec4 b = texture(_Texture2, fragTexCoord * _Texture2_ST.xy + _Texture2_ST.zw);
            finalColor = mix(a, b, clamp(_Blend, 0.0, 1.0)) * wumbletTint(_Color);
        }
        """;

    /// <summary>Main texture × mask (own scale/offset; the second UV set when _MaskUV2 is 1) × tint.</summary>
    public const string MaskedTextureFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform sampler2D _Mask;
        uniform vec4 _Mask_ST;
        uniform float _MaskUV2;
        uniform vec4 _Color;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec2 maskUv = (_MaskUV2 > 0.5 ? fragTexCoord2 : fragTexCoord) * _Mask_ST.xy + _Mask_ST.zw;
            vec4 m = texture(_Mask, maskUv);
            finalColor = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * m * wumbletTint(_Color);
        }
        """;

    /// <summary>Brush shape × tissue pattern (by world position) × tint, faded by _Alpha.</summary>
    public const string TissueStrokeFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform sampler2D _TissueTex;
        uniform vec4 _TissueTex_ST;
        uniform float _Alpha;
        uniform vec4 _Color;
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec4 brush = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
            vec4 tissue = texture(_TissueTex, fragPosition.xy * _TissueTex_ST.xy + _TissueTex_ST.zw);
            finalColor = brush * tissue * wumbletTint(_Color) * clamp(_Alpha, 0.0, 1.0);
        }
        """;

    /// <summary>A picture piece cut by four edge masks on the second UV set, over its drop shadow (see <see cref="ShaderKind.JigsawPiece"/>).</summary>
    public const string JigsawPieceFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform sampler2D _Mask;
        uniform sampler2D _Mask2;
        uniform sampler2D _Mask3;
        uniform sampler2D _Mask4;
        uniform vec4 _Color;
        uniform vec4 _ShadowColor;
        uniform float _ShadowStrength;
        uniform float _ShadowThickness;
        uniform float _ShadowDistLXComponent;
        uniform float _ShadowDistLYComponent;
        uniform float _ShadowDistRXComponent;
        uniform float _ShadowDistRYComponent;
        uniform float _ShadowDistTYComponent;
        uniform float _ShadowDistBYComponent;
        float cover(vec2 l, vec2 r, vec2 t, vec2 b)
        {
            return texture(_Mask, vec2(1.0 - l.x, l.y)).a * texture(_Mask2, r).a
                * texture(_Mask3, vec2(t.y, t.x)).a * texture(_Mask4, vec2(1.0 - b.y, b.x)).a;
        }
        void main()
        {
            if (wumbletMask() < 0.5) discard;
            vec2 q = fragTexCoord2;
            float k = 2.0 / max(_ShadowThickness, 0.01);
            vec4 piece = wumbletMainTex(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * wumbletTint(_Color) * cover(q, q, q, q);
            float shadow = cover(q + vec2(1.0 - _ShadowDistLXComponent, 1.0 - _ShadowDistLYComponent) * k,
                                 q + vec2(-(1.0 - _ShadowDistRXComponent), 1.0 - _ShadowDistRYComponent) * k,
                                 q + vec2(0.0, -(1.0 - _ShadowDistTYComponent)) * k,
                                 q + vec2(0.0, 1.0 - _ShadowDistBYComponent) * k);
            float sa = _ShadowColor.a * clamp(0.25 + 0.15 * _ShadowStrength, 0.0, 1.0) * shadow;
            finalColor = piece + vec4(_ShadowColor.rgb * sa, sa) * (1.0 - piece.a);
        }
        """;

    /// <summary>
    /// Opaque entries combine the geometry queue, back-face culling and true; blended ones use the
    /// transparent queue and false. Keep these arguments in step with the source, which has to
    /// write a meaningful alpha whenever the entry blends.
    /// </summary>
    internal static void RegisterAll()
    {
        Shader.Builtin("Unlit/Texture", ShaderKind.Unlit, Shader.GeometryQueue, Rendering.BlendMode.Opaque, CullMode.Back, true, OpaqueUnlitFragment);
        // Uses the same source as Unlit/Texture; a flat colour comes out when the main texel is
        // white.
        Shader.Builtin("Unlit/Color", ShaderKind.Unlit, Shader.GeometryQueue, Rendering.BlendMode.Opaque, CullMode.Back, true, OpaqueUnlitFragment);
        Shader.Builtin("Unlit/Transparent", ShaderKind.Unlit, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, UnlitFragment);
        var sprite = Shader.Builtin("Sprites/Default", ShaderKind.Unlit, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, UnlitFragment);
        // The alias takes the shader object returned above, so registration has to come first.
        Shader.Alias("Sprites-Default", sprite);
        Shader.Builtin("UI/Default", ShaderKind.Unlit, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, UnlitFragment);
        Shader.Builtin("Standard", ShaderKind.Lit, Shader.GeometryQueue, Rendering.BlendMode.Opaque, CullMode.Back, true, LitFragment);
        // Shares LitFragment with Standard; the _Opaque uniform, not this registration, decides
        // whether the source writes alpha 1 or the real alpha. Back faces stay culled, so the far
        // side of a closed form does not show through its near side.
        Shader.Builtin("Standard/Transparent", ShaderKind.Lit, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Back, false, LitFragment);
        var mask = Shader.Builtin("Sprites/Mask", ShaderKind.Mask, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, MaskFragment);
        Shader.Alias("Mask", mask);
        Shader.Builtin("Unlit/TextureBlend", ShaderKind.TextureBlend, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, TextureBlendFragment);
        // The mask multiplies all four channels, so a half-transparent mask texel needs rgb of 0.5
        // as well to keep the result premultiplied.
        Shader.Builtin("Unlit/MaskedTexture", ShaderKind.MaskedTexture, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, MaskedTextureFragment);
        // The pattern follows world x and y, so separate strokes continue one pattern and a moving
        // stroke slides across it.
        Shader.Builtin("Unlit/TissueStroke", ShaderKind.TissueStroke, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, TissueStrokeFragment);
        // The shadow is composed beneath the piece within one draw, weighted by 1 - piece.a. A
        // shadow alpha of 0.5 at strength 1 gives at most 0.5 * 0.4 = 0.2.
        Shader.Builtin("Unlit/JigsawPiece", ShaderKind.JigsawPiece, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, JigsawPieceFragment);
        Shader.Builtin("Particles/Alpha Blended", ShaderKind.Unlit, Shader.TransparentQueue, Rendering.BlendMode.Alpha, CullMode.Off, false, UnlitFragment);
        // Differs from the entry above only in blend mode. The source's rgb is already scaled by
        // the tint's alpha, so a fading particle adds less light.
        Shader.Builtin("Particles/Additive", ShaderKind.Unlit, Shader.TransparentQueue, Rendering.BlendMode.Additive, CullMode.Off, false, UnlitFragment);
    }
}
