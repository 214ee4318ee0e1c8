/*
 * Puts the GPU state of a draw in place: blending, matrices, and the uniforms and textures of a
 * material with its optional property block. SetMaterial writes the fixed uniforms first, then the
 * free properties of material and block through WriteProperties, then the shader's declared
 * inputs, the last two sharing one running counter of texture slots. Uniform values stay in a
 * program between draws, so each GpuShader records the locations written, and those the next draw
 * leaves out are reset. The program must be enabled before the setters run, because they act on
 * the current one.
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

/// <summary>The frame drawer: state.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- State -----------------------------------------------------------------------------------------------

    private void SetBlend(EBlend mode)
    {
        int key = (int)mode;
        // Colours are blended as premultiplied in both modes, with the same factors, so sharing a
        // key avoids a needless state change when draws alternate between them.
        if (mode == EBlend.Premultiplied) key = (int)EBlend.Alpha;
        if (key == _blendState) return;
        _blendState = key;
        switch (mode)
        {
            case EBlend.Opaque:
                Rlgl.DisableColorBlend();
                return;
            case EBlend.Additive:
                // The alpha factors 0 and ONE leave the target's alpha as it was; only colour is
                // added.
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE, 0, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            case EBlend.Multiply:
                // Gives src * dst + dst * (1 - a). A colour of 0.5 at alpha 0.5 arrives
                // premultiplied as 0.25, so over 0.8 it yields 0.2 + 0.4 = 0.6, and at alpha 0 the
                // target is unchanged. The target's alpha is kept.
                Rlgl.SetBlendFactorsSeparate(Rlgl.DST_COLOR, Rlgl.ONE_MINUS_SRC_ALPHA, 0, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            default:
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
        }
        // Needed after an opaque draw, which switched blending off. The factors set above are only
        // stored by rlgl; choosing the custom mode is what applies them.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private static void SetMatrices(GpuShader gs, in Matrix4x4 mvp, in Matrix4x4 model)
    {
        // rlgl takes matrices for column vectors; the engine's are for row vectors, hence the transposes.
        if (gs.Mvp >= 0) Rlgl.SetUniformMatrix(gs.Mvp, Matrix4x4.Transpose(mvp));
        if (gs.Model >= 0) Rlgl.SetUniformMatrix(gs.Model, Matrix4x4.Transpose(model));
        if (gs.Normal >= 0)
        {
            // Normals need the inverse transpose of the model matrix. The transpose that the
            // change to column vectors would add cancels that one, so the plain inverse is passed.
            Matrix4x4.Invert(model, out var inv);
            Rlgl.SetUniformMatrix(gs.Normal, inv);
        }
    }

    /// <summary>
    /// A negative location means the program has no such uniform; skipping it lets callers set
    /// values without asking what the shader declares.
    /// </summary>
    private static void Uniform(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    private static void Uniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void Uniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    private static void Uniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static void Uniform(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void BindTexture(int slot, uint id)
    {
        // The slot stays active after the call, so code that binds several textures has to select
        // slot 0 again when done.
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    private void SetMaterial(GpuShader gs, Shader shader, Material? mat, PropertySheet? props, ETexture? main, Vector4 st, bool premultipliedInput, SpriteMaskInteraction mask)
    {
        // Colour and cutoff follow the same precedence: the block's value, else the material's,
        // else a default of white or 0.
        var color = mat?.Color.ToVector4() ?? Vector4.One;
        if (props is not null && props.TryGet(Shader.ColorId, MaterialPropertyKind.Color, out var pc)) color = pc.Value;
        Uniform(gs.Color, color);
        BindTexture(SlotMain, TextureId(main));
        Uniform(gs.MainTex, SlotMain);
        Uniform(gs.MainTexST, st);
        Uniform(gs.Premultiplied, premultipliedInput ? 1 : 0);
        float cutoff = mat?.GetFloat(Shader.CutoffId) ?? 0f;
        if (props is not null && props.TryGet(Shader.CutoffId, MaterialPropertyKind.Float, out var pcut)) cutoff = pcut.Value.X;
        Uniform(gs.Cutoff, cutoff);
        // With no mask texture the sprite's mask interaction is ignored and the mode is 0, as for
        // an unmasked sprite.
        bool masked = mask != SpriteMaskInteraction.None && _maskTexture != 0;
        Uniform(gs.MaskMode, !masked ? 0 : mask == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2);
        if (masked)
        {
            BindTexture(SlotMask, _maskTexture);
            Uniform(gs.MaskTex, SlotMask);
            Uniform(gs.TargetSize, new Vector2(_targetWidth, _targetHeight));
        }
        // Samplers left without a texture are pointed at this slot and so read white.
        BindTexture(SlotBlank, _white);
        if (shader.Kind == ShaderKind.Lit)
        {
            Uniform(gs.LightDir, RenderSettings.KeyLightDirection.Normalized());
            Uniform(gs.LightColor, Rgb(RenderSettings.KeyLightColor));
            Uniform(gs.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
            Uniform(gs.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
            Uniform(gs.CameraPos, _pass.CameraPosition);
            Uniform(gs.Opaque, shader.Blend == EBlend.Opaque ? 1f : 0f);
        }

        // Every other property of the material and block, by name; values a previous draw set and this one lacks are reset.
        gs.WrittenBefore.Clear();
        // The last draw's list moves to WrittenBefore so that Written can collect this draw's
        // locations; the loop near the end compares the two.
        gs.WrittenBefore.AddRange(gs.Written);
        gs.Written.Clear();
        // Slots from here up to, but not including, SlotBlank are handed out in order. The counter
        // is passed by reference so that material, block and inputs never take the same one.
        int slot = SlotFirstExtra;
        var inputs = shader.Inputs;
        if (mat is not null) WriteProperties(gs, mat.Properties, props, inputs, ref slot, blockPass: false);
        if (props is not null) WriteProperties(gs, props, null, inputs, ref slot, blockPass: true);
        // The kind's named inputs, resolved as the headless rasteriser resolves them: block, material, default.
        foreach (var input in inputs)
        {
            int loc = Location(gs, input.Id);
            if (input.Kind == MaterialPropertyKind.Texture)
            {
                var tex = input.ResolveTexture(mat, props, out var inputST);
                int stLoc = STLocation(gs, input.Id);
                // Recorded before the sampler check, since a program may keep the scale and offset
                // uniform while lacking the sampler.
                if (stLoc >= 0) { Uniform(stLoc, inputST); gs.Written.Add((stLoc, MaterialPropertyKind.Vector)); }
                if (loc < 0) continue;
                // A missing texture, or one for which no slot is left, falls back to the blank
                // slot and uses up none.
                int texSlot = tex is null || slot >= SlotBlank ? SlotBlank : slot++;
                if (texSlot != SlotBlank) BindTexture(texSlot, TextureId(tex));
                Uniform(loc, texSlot);
                gs.Written.Add((loc, MaterialPropertyKind.Texture));
            }
            else if (loc >= 0)
            {
                Uniform(loc, input.ResolveFloat(mat, props));
                gs.Written.Add((loc, MaterialPropertyKind.Float));
            }
        }
        // If the last draw wrote locations 5 and 7 and this one wrote only 5, location 7 is reset:
        // a sampler goes to the blank slot, a number or vector to zero.
        foreach (var (loc, kind) in gs.WrittenBefore)
        {
            bool still = false;
            foreach (var w in gs.Written) if (w.loc == loc) { still = true; break; }
            if (still) continue;
            switch (kind)
            {
                case MaterialPropertyKind.Texture: Uniform(loc, SlotBlank); break;
                case MaterialPropertyKind.Float: Uniform(loc, 0f); break;
                default: Uniform(loc, Vector4.Zero); break;
            }
        }
        gs.WrittenBefore.Clear();
        Rlgl.ActiveTextureSlot(0);
    }

    private static bool IsInput(IReadOnlyList<ShaderInput> inputs, int id)
    {
        for (int i = 0; i < inputs.Count; i++) if (inputs[i].Id == id) return true;
        return false;
    }

    private static bool IsStandard(int id) => id == Shader.ColorId || id == Shader.MainTexId || id == Shader.CutoffId;

    private void WriteProperties(GpuShader gs, PropertySheet sheet, PropertySheet? overrides, IReadOnlyList<ShaderInput> inputs, ref int slot, bool blockPass)
    {
        foreach (var p in sheet.Items)
        {
            // Standard properties were already set by SetMaterial, and declared inputs are
            // resolved after this pass with their own defaults, so both are left out here.
            if (IsStandard(p.Id) || IsInput(inputs, p.Id)) continue;
            // Matches on id and kind together, so a block entry of another kind does not suppress
            // the material's.
            if (overrides is not null && overrides.IndexOf(p.Id, p.Kind) >= 0) continue; // the block's value wins
            int loc = Location(gs, p.Id);
            if (p.Kind == MaterialPropertyKind.Texture)
            {
                int stLoc = STLocation(gs, p.Id);
                if (stLoc >= 0 && (!blockPass || p.HasScaleOffset)) { Uniform(stLoc, p.Value); gs.Written.Add((stLoc, MaterialPropertyKind.Vector)); }
                // A texture without a free slot is not recorded in Written, so a sampler set by
                // the previous draw gets reset to the blank slot.
                if (loc < 0 || slot >= SlotBlank) continue;
                BindTexture(slot, TextureId(p.Texture));
                Uniform(loc, slot);
                slot++;
                gs.Written.Add((loc, MaterialPropertyKind.Texture));
                continue;
            }
            if (loc < 0) continue;
            if (p.Kind == MaterialPropertyKind.Float) Uniform(loc, p.Value.X);
            else Uniform(loc, p.Value);
            gs.Written.Add((loc, p.Kind));
        }
    }

    private static int Location(GpuShader gs, int id)
    {
        // A result of -1 is cached too, so a name the program lacks is looked up once and not on
        // every draw.
        if (gs.Locations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(gs.Id, Shader.IDToProperty(id));
        gs.Locations[id] = loc;
        return loc;
    }

    private static int STLocation(GpuShader gs, int id)
    {
        // Kept apart from Locations because both are keyed by the texture's own id; for "_MainTex"
        // the name asked for is "_MainTex_ST".
        if (gs.STLocations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(gs.Id, Shader.IDToProperty(id) + "_ST");
        gs.STLocations[id] = loc;
        return loc;
    }

    private static int UniformLocation(uint program, string name)
    {
        // The driver reads a C string, hence the closing zero byte; the array is pinned only for
        // the duration of the call.
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)b);
    }
}
