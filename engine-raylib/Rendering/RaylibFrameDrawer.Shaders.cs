/*
 * Builds the GPU program for an engine shader on first use and returns the cached one afterwards.
 * ShaderFor keeps a cache per variant; on a miss Compile joins the variant's defines and the
 * shared prelude to the fragment source, and the uniform locations are then read once into a
 * GpuShader. A location of -1 marks a uniform the program lacks, and the uniform setters skip it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Wumblet.Engine.Rendering;
using EBlend = Wumblet.Engine.Rendering.BlendMode;
using ETexture = Wumblet.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Wumblet.Engine.Raylib;

/// <summary>The frame drawer: shaders.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- Shaders ---------------------------------------------------------------------------------------------

    private static Shader UiShader => _ui ??= Shader.Find("UI/Default")!;
    private static Shader MaskShader => _mask ??= Shader.Find("Sprites/Mask")!;
    private static Shader? _ui, _mask;

    private GpuShader ShaderFor(Shader shader, int variant = 0)
    {
        // One shader under two variants is two programs with their own locations, so the variant
        // has to be a valid index here.
        var cache = _programs[variant];
        if (cache.TryGetValue(shader, out var gs)) return gs;
        uint id = Compile(shader.VertexSource, shader.FragmentSource, variant);
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"RaylibFrameDrawer::ShaderFor - the shader \"{shader.Name}\" did not compile; drawing it unlit");
            // The UI shader's program in the same variant is cached under the failed shader, so
            // the compile and its log line are not repeated. When the UI shader itself fails, null
            // stops the recursion and the id from Compile is wrapped and cached as it is.
            var fallback = ReferenceEquals(shader, UiShader) ? null : ShaderFor(UiShader, variant);
            if (fallback is not null) { cache[shader] = fallback; return fallback; }
        }
        gs = new GpuShader { Id = id };
        gs.Mvp = UniformLocation(id, "mvp");
        gs.Model = UniformLocation(id, "matModel");
        gs.Normal = UniformLocation(id, "matNormal");
        gs.Color = UniformLocation(id, "_Color");
        gs.MainTex = UniformLocation(id, "_MainTex");
        gs.MainTexST = UniformLocation(id, "_MainTex_ST");
        gs.Cutoff = UniformLocation(id, "_Cutoff");
        gs.MaskMode = UniformLocation(id, "_MaskMode");
        gs.MaskTex = UniformLocation(id, "_MaskTex");
        gs.TargetSize = UniformLocation(id, "_TargetSize");
        gs.Premultiplied = UniformLocation(id, "_PremultipliedInput");
        gs.LightDir = UniformLocation(id, "_LightDir");
        gs.LightColor = UniformLocation(id, "_LightColor");
        gs.AmbientSky = UniformLocation(id, "_AmbientSky");
        gs.AmbientGround = UniformLocation(id, "_AmbientGround");
        gs.CameraPos = UniformLocation(id, "_CameraPos");
        gs.Opaque = UniformLocation(id, "_Opaque");
        cache[shader] = gs;
        return gs;
    }

    /// <summary>Compiles a program; the shared prelude goes right after the fragment stage's #version line.</summary>
    private static uint Compile(string vertex, string fragment, int variant)
    {
        int nl = fragment.IndexOf('\n');
        string prelude = ((variant & VariantMasked) != 0 ? "#define WUMBLET_MASK 1\n" : "") + ((variant & VariantPlainMain) != 0 ? "#define WUMBLET_PLAIN_MAIN 1\n" : "")
            + BuiltinShaders.FragmentPrelude + "\n";
        // A masked variant of "#version 330", newline, body becomes the version line, the
        // WUMBLET_MASK define, the prelude, then the body.
        string fs = nl >= 0 && fragment.TrimStart().StartsWith("#version", StringComparison.Ordinal)
            ? fragment[..(nl + 1)] + prelude + fragment[(nl + 1)..]
            : "#version 330\n" + prelude + fragment;
        var vb = Encoding.UTF8.GetBytes(vertex + "\0");
        var fb = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* v = vb)
        fixed (byte* f = fb)
            return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
    }
}
