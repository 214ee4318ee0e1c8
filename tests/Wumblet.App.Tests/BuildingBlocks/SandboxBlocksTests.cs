/*
 * Exercises the building-blocks sandbox through its user interface: blocks are pulled from the
 * menu, buttons tapped and the wrecking sphere swept by scripted touches. Each test but the
 * letter-cell arithmetic one boots its own BlocksRig, acts, steps the host so that the scene can
 * react, and then reads the outcome from scene objects, screenshots, physics rays or the list of
 * played sounds. The stepping between action and assertion matters, since input, physics and the
 * drawn picture move on with the host's frames. SandboxOf gathers the scene buttons the tests tap,
 * and the small helpers turn colours, labels and clips into values that can be compared.
 */
using System.Globalization;
using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>The sandbox's letter, cylinder and tube blocks, its scene buttons and the wrecking sphere.</summary>
public sealed class SandboxBlocksTests
{
    private static string F(Vector3 v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// The Button component sits on a child of the named object, hence the match on the parent's
    /// name. Single throws unless exactly one button matches, so a renamed or duplicated button
    /// fails here. The result holds the objects present at the time of the call.
    /// </summary>
    private static BuildingBlocksScene.Sandbox SandboxOf(BlocksRig rig) =>
        new()
        {
            Menu = rig.Menu!,
            MenuSwitchButton = GameObject.FindAllInScenes<Button>().Single(b => b.Transform.Parent!.GameObject.Name == "MenuSwitchButton"),
            StyleButton = GameObject.FindAllInScenes<Button>().Single(b => b.Transform.Parent!.GameObject.Name == "SoundStyleButton"),
            RestartButton = GameObject.FindAllInScenes<Button>().Single(b => b.Transform.Parent!.GameObject.Name == "RestartButton"),
        };

    /// <summary>
    /// The letter switch shows 26 icons A to Z with colours 0 to 25; a block pulled out shows its icon's letter in its
    /// colour on the cream panel: every pixel of the front face that the letter atlas covers shows the letter's colour,
    /// every pixel it leaves clear shows the panel.
    /// </summary>
    [Theory]
    [InlineData(0, 'A')]
    [InlineData(2, 'C')]
    [InlineData(4, 'E')]
    public void A_letter_block_shows_its_icons_letter_in_its_colour(int icon, char letter)
    {
        using var rig = new BlocksRig();
        var s = SandboxOf(rig);
        rig.Tap(s.MenuSwitchButton);
        rig.Host.Step(2);
        var icons = rig.Menu!.scrollContentMenuElements;
        // Compares the whole sequence, so order and count are checked too: the pairs run from (A,
        // 0) to (Z, 25).
        Assert.Equal(Enumerable.Range(0, 26).Select(k => ((char)('A' + k), k)), icons.Select(e => (e.letter, e.colorIndex)));
        Assert.True(GameObject.FindInScenes<BlockSetSwitch>()!.ShowingLetters);
        rig.Host.StepSeconds(1f); // the icons pop in

        var block = Assert.IsType<LetterBlock>(rig.DragOut(icon, rig.Window(new Vector3(0.1f, 0.35f, 0f))));
        rig.Host.StepSeconds(1.5f);
        Assert.True(block.Transform.Position.Y < 0.14f, "the block rests on the floor at " + F(block.Transform.Position));
        var cam = rig.Camera;
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var mask = LetterBlockKind.Current.LetterMask;
        // The icon number wraps round the palette, so a palette shorter than the alphabet still
        // gives a colour for each icon.
        var colour = LetterBlockKind.Colours[icon % LetterBlockKind.Colours.Length];
        var face = block.faceRenderer!;
        // The samples span a square 1.6 half-widths wide, centred on the front face, and lie 0.004
        // in front of the block's half depth. The front looks along the block's negative local Z.
        float size = LetterBlockKind.Half * 1.6f, depth = LetterBlockKind.Half + 0.004f;
        int letterPixels = 0, letterRight = 0, panelPixels = 0, panelRight = 0;
        // The low five bits of a letter's code give its place in the alphabet from 1, so 'C' (67)
        // gives 3 and index 2. The remainder by the column count is then the atlas column, and the
        // whole quotient the row.
        int index = (letter & 31) - 1;
        var cell = new Vector2(index % LetterAtlas.LetterColumns, index / LetterAtlas.LetterColumns);
        // Both axes run from 0.06 to about 0.94 in steps of 0.02, some 45 by 45 samples, which
        // leaves out the rim of the face.
        for (float v = 0.06f; v < 0.95f; v += 0.02f)
            for (float u = 0.06f; u < 0.95f; u += 0.02f)
            {
                var world = block.Transform.TransformPoint(new Vector3((u - 0.5f) * size, (v - 0.5f) * size, -depth));
                // Screen points count up from the bottom and go to GetPixel as they are, unlike
                // touch positions, which BlocksRig flips to a top-left origin.
                var sp = cam.WorldToScreenPoint(world);
                var pixel = shot.GetPixel((int)sp.X, (int)sp.Y);
                // Maps the face position into the letter's atlas cell: for 'C', u = 0.5 reads the
                // mask at 2.5 divided by the column count.
                var m = mask.GetPixelBilinear((cell.X + u) / LetterAtlas.LetterColumns, (cell.Y + v) / LetterAtlas.LetterRows).A;
                // Samples with a mask alpha from 0.02 to 0.95 lie on the soft outline, where
                // letter and panel colours blend, so they count for neither side.
                if (m > 0.95f) { letterPixels++; if (Near(pixel, colour)) letterRight++; }
                else if (m < 0.02f) { panelPixels++; if (Near(pixel, LetterBlockKind.PanelColour)) panelRight++; }
            }
        // Demands enough samples of both sorts first, because the shares checked below would mean
        // little over a handful of pixels.
        Assert.True(letterPixels > 40 && panelPixels > 100, $"the letter {letter} has {letterPixels} solid and {panelPixels} clear samples");
        // Up to about 15% of the samples may miss, which leaves room for lighting and for rounding
        // to whole pixels near edges.
        Assert.True(letterRight > letterPixels * 0.85f, $"{letterRight} of {letterPixels} letter samples show the colour {colour}");
        Assert.True(panelRight > panelPixels * 0.85f, $"{panelRight} of {panelPixels} clear samples show the panel");
        Assert.Same(face, block.faceRenderer);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha: 0.50 against 0.58 passes, while a gap of 0.10
    /// in a single channel fails.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.09f && MathF.Abs(a.G - b.G) < 0.09f && MathF.Abs(a.B - b.B) < 0.09f;

    private static string ShellLabel(Button b) => Wumblet.App.Shell.ShellUi.LabelOf(b)!.Text;

    /// <summary>
    /// A block let go on the floor shows its shadow on the floor in the drawn frame: the floor just in front of its
    /// bottom edge is darker than the bare floor beside it (a resting body sinks a little into the floor, and the
    /// shadow must still be drawn above the floor's surface).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_released_block_shows_its_floor_shadow_in_the_drawn_frame(int icon)
    {
        using var rig = new BlocksRig();
        var block = rig.DragOut(icon, rig.Window(new Vector3(0.1f, 0.5f, 0f)));
        rig.Host.StepSeconds(2f);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // World bounds taken after the block has settled, so Min.Z is its edge nearest the viewer
        // however it has turned.
        var b = block.GetComponent<Renderer>()!.Bounds;
        Color At(Vector3 world)
        {
            var sp = rig.Camera.WorldToScreenPoint(world);
            return shot.GetPixel((int)sp.X, (int)sp.Y);
        }
        // The weights add up to 1, so a grey keeps its own value and the 0.04 margin below is 4%
        // of the full brightness range.
        static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var shade = At(new Vector3(b.Center.X, 0f, b.Min.Z - 0.03f));
        // Same height and depth as the shaded sample but 0.9 to the side, so that both points lie
        // on similar floor and differ mainly by the shadow.
        var bare = At(new Vector3(b.Center.X + 0.9f, 0f, b.Min.Z - 0.03f));
        Assert.True(Luma(shade) < Luma(bare) - 0.04f, $"in front of the block the floor shows {shade}, the bare floor {bare}");
    }

    /// <summary>
    /// The cell is an offset in fractions of a 6 by 5 atlas. 'G' has index 6, so column 0 and row
    /// 1, giving (0, 1/5). 'Z' has index 25, so column 1 and row 4, giving (1/6, 4/5). Lower case
    /// differs only in a bit that the mask drops.
    /// </summary>
    [Theory]
    [InlineData('A', 0f, 0f)]
    [InlineData('a', 0f, 0f)]
    [InlineData('G', 0f, 0.2f)]
    [InlineData('Z', 1f / 6f, 0.8f)]
    [InlineData('z', 1f / 6f, 0.8f)]
    public void Upper_and_lower_case_take_the_same_letter_cell(char letter, float x, float y)
    {
        var cell = LetterBlock.LetterCell((letter & 31) - 1, 6f, 5f);
        Assert.Equal(x, cell.X, 5);
        Assert.Equal(y, cell.Y, 5);
    }

    /// <summary>
    /// Round blocks dropped on the floor come to rest: the cylinder on its end with an end shadow and no lying shadow,
    /// the tube on its side (its long axis level) with the lying shadow along that axis.
    /// </summary>
    [Theory]
    [InlineData("Cylinder", false)]
    [InlineData("Tube", true)]
    public void A_round_block_comes_to_rest_with_the_shadow_of_how_it_lies(string name, bool lying)
    {
        using var rig = new BlocksRig();
        int icon = rig.Menu!.scrollContentMenuElements.FindIndex(e => e.GameObject.Name == BlockKinds.Prefix + name);
        // FindIndex gives -1 for a missing icon, which must be caught before DragOut uses it as a
        // list index.
        Assert.True(icon >= 0, name + " is in the menu");
        var block = rig.DragOut(icon, rig.Window(new Vector3(0.3f, 0.5f, 0f)));
        Assert.True(rig.Host.StepUntil(() => block.Rigidbody!.IsSleeping(), 600), name + " comes to rest");
        rig.Host.StepSeconds(0.5f);
        var axis = lying ? block.Transform.Forward : block.Transform.Up;
        // The cosine of the angle between axis and vertical: 0 is level, 1 is upright. The
        // absolute value accepts either end up. The limits below allow about 3 degrees from level
        // for the tube and 8 from upright for the cylinder.
        float lean = MathF.Abs(Vector3.Dot(axis, Vec3.Up));
        // The lying shadow has no parent, so searching the block's children would not find it; its
        // link back to the block identifies it.
        var lyingShadow = GameObject.FindAllInScenes<CylinderShadow>().Single(c => c.cylinderTransform == block.Transform);
        Assert.Null(lyingShadow.Transform.Parent);
        if (lying)
        {
            Assert.True(lean < 0.05f, $"the tube lies level ({lean:0.000}) at {F(block.Transform.Position)}");
            // A tube lying on its side has its centre one radius above the floor, give or take the
            // settling of the contacts.
            Assert.InRange(block.Transform.Position.Y, BlockKinds.RoundRadius - 0.01f, BlockKinds.RoundRadius + 0.02f);
            Assert.True(lyingShadow.Visible && lyingShadow.isVisible, "the tube's shadow shows");
            // The shadow strip runs along the tube.
            var b = lyingShadow.GetComponent<Renderer>()!.Bounds;
            // The bounds are aligned to the world axes, so the length is read on whichever of X
            // and Z the tube mostly points along, and the width on the other.
            var along = MathF.Abs(axis.X) > MathF.Abs(axis.Z) ? b.Size.X : b.Size.Z;
            var across = MathF.Abs(axis.X) > MathF.Abs(axis.Z) ? b.Size.Z : b.Size.X;
            Assert.True(along > across + 0.05f, $"the shadow is {along:0.00} along the tube and {across:0.00} across");
            Assert.True(b.Center.Y < 0.01f, "the shadow lies on the floor");
        }
        else
        {
            Assert.True(lean > 0.99f, $"the cylinder stands upright ({lean:0.000})");
            Assert.False(lyingShadow.Visible, "a standing cylinder casts no lying shadow");
            Assert.Single(block.GetComponentsInChildren<Shadow>(), sh => sh is not CylinderShadow && sh.Visible);
        }
        // Destroying the block's own hierarchy would not reach a shadow without a parent, so this
        // checks that discarding the block removes it as well.
        block.Discard();
        rig.Host.Step(3);
        Assert.True(lyingShadow.IsDestroyed, "the detached shadow goes with its block");
    }

    /// <summary>The tube's wall is a ring of colliders round an open hole; a compound block sounds once per neighbour.</summary>
    [Fact]
    public void The_tube_is_a_ring_of_colliders_round_an_open_hole()
    {
        using var rig = new BlocksRig();
        int icon = rig.Menu!.scrollContentMenuElements.FindIndex(e => e.GameObject.Name == BlockKinds.Prefix + "Tube");
        var tube = rig.DragOut(icon, rig.Window(new Vector3(0.3f, 0.5f, 0f)));
        rig.Host.StepSeconds(2f);
        Assert.True(tube.colliders.Length >= 3);
        var centre = tube.Transform.Position;
        // The ray starts 1 unit behind the centre and runs 2 units along the tube's axis, passing
        // right through; a solid collider in place of the ring would stop it.
        Assert.False(Physics.Raycast(centre - tube.Transform.Forward * 1f, tube.Transform.Forward, 2f), "a ray through the hole meets nothing");
        // Comparing the rigidbody shows that the ray met the tube itself and not the floor beneath
        // it.
        Assert.True(Physics.Raycast(centre + Vec3.Up * 1f, -Vec3.Up, out var hit, 2f) && hit.Rigidbody == tube.Rigidbody, "a ray from above meets the wall");
    }

    /// <summary>The restart button starts the sandbox afresh: no block is left, and the menu shows the shapes again.</summary>
    [Fact]
    public void Restart_clears_the_sandbox()
    {
        using var rig = new BlocksRig();
        rig.DragOut(0, rig.Window(new Vector3(0.2f, 0.4f, 0f)));
        rig.DragOut(1, rig.Window(new Vector3(-0.3f, 0.4f, 0f)));
        rig.Host.StepSeconds(1f);
        Assert.Equal(2, rig.Manager.BuildingBlocks.Count);
        // BuildingManager.Instance points to another object after the restart, so the old one is
        // kept to tell when the change has happened. rig.Manager reads the instance anew and gives
        // the new manager afterwards.
        var before = rig.Manager;
        rig.Tap(SandboxOf(rig).RestartButton);
        Assert.True(rig.Host.StepUntil(() => BuildingManager.Instance is { } m && m != before && rig.Menu is { scrollContentMenuElements.Count: > 0 }, 300), "the sandbox starts again");
        rig.Host.Step(3);
        Assert.Empty(GameObject.FindAllInScenes<BuildingBlock>());
        Assert.Empty(rig.Manager.BuildingBlocks);
        Assert.Equal(BlockKinds.Kinds.Length, rig.Menu!.scrollContentMenuElements.Count);
    }

    /// <summary>The style button steps Musical → Natural → Both → Musical; the impacts follow the style, its gate and its thresholds.</summary>
    [Fact]
    public void The_style_button_switches_the_impact_sounds()
    {
        using var rig = new BlocksRig();
        var s = SandboxOf(rig);
        var sfx = rig.Sfx;
        Assert.Equal("SFX Musical", ShellLabel(s.StyleButton));
        var labels = new List<string>();
        // Three taps make a full round, so the last label shows that the cycle closes and the
        // style is back at Musical.
        for (int i = 0; i < 3; i++) { rig.Tap(s.StyleButton); labels.Add(ShellLabel(s.StyleButton)); }
        Assert.Equal(new[] { "SFX Natural", "SFX Both", "SFX Musical" }, labels);

        rig.Tap(s.StyleButton); // natural
        Assert.Equal(SFXManager.SFXStyle.Natural, sfx.sfxStyle);
        sfx.Played.Clear();
        rig.DragOut(0, rig.Window(new Vector3(0.2f, 0.8f, 0f)));
        rig.Host.StepSeconds(1.5f);
        Assert.NotEmpty(sfx.Played);
        var knocks = new[] { sfx.dropClipHeavy, sfx.dropClipMedium, sfx.dropClipLight };
        Assert.All(sfx.Played, p => Assert.Contains(p.clip, knocks));

        // The thresholds and the gate, one impact at a time (each far enough after the last).
        var cases = new (SFXManager.SFXStyle style, float multiplier, float strength, AudioClipKind[] expected)[]
        {
            (SFXManager.SFXStyle.Natural, 1f, 0.85f, new[] { AudioClipKind.Medium }),
            (SFXManager.SFXStyle.Natural, 1f, 0.4f, new[] { AudioClipKind.Light }),
            (SFXManager.SFXStyle.Natural, 1f, 0.86f, new[] { AudioClipKind.Heavy }),
            (SFXManager.SFXStyle.Natural, 1f, 0f, Array.Empty<AudioClipKind>()),
            (SFXManager.SFXStyle.Both, 2f, 0.5f, new[] { AudioClipKind.Musical, AudioClipKind.Heavy }),
            (SFXManager.SFXStyle.Musical, 1f, 0.3f, new[] { AudioClipKind.Musical }),
        };
        foreach (var (style, multiplier, strength, expected) in cases)
        {
            sfx.sfxStyle = style;
            sfx.hitMagnitudeVolumeMultiplier = multiplier;
            // The pause lets the gate from the previous case run out; without it the next impact
            // could be swallowed. The list is cleared after the pause, so it holds only what the
            // direct call below plays.
            rig.Host.StepSeconds(0.2f);
            sfx.Played.Clear();
            sfx.PlayBuildingBlockHitSfx(strength);
            // Order counts: in the Both style the musical clip comes before the knock. The 0.85
            // and 0.86 cases pin the border between medium and heavy.
            Assert.Equal(expected, sfx.Played.Select(p => KindOf(sfx, p.clip)).ToArray());
            // Strength 0.5 with multiplier 2 gives a volume of 1 for the first clip, the musical
            // one.
            if (style == SFXManager.SFXStyle.Both) Assert.Equal(1f, sfx.Played[0].volume, 4);
        }
        sfx.sfxStyle = SFXManager.SFXStyle.Musical;
        sfx.hitMagnitudeVolumeMultiplier = 1f;
        rig.Host.StepSeconds(0.2f);
        sfx.Played.Clear();
        // Two impacts 0.03 seconds apart fall within one gate period. Musical style plays one clip
        // per accepted impact, so a single entry means the second was dropped.
        sfx.PlayBuildingBlockHitSfx(0.5f);
        rig.Host.StepSeconds(0.03f);
        sfx.PlayBuildingBlockHitSfx(0.5f);
        Assert.Single(sfx.Played);
    }

    public enum AudioClipKind { Musical, Heavy, Medium, Light, Other }

    /// <summary>
    /// The three knocks are tested before the musical list, so a clip found in both counts as a
    /// knock. An unknown clip becomes Other, which no case expects, and so fails the comparison.
    /// </summary>
    private static AudioClipKind KindOf(SFXManager sfx, Wumblet.Engine.Audio.AudioClip clip) =>
        clip == sfx.dropClipHeavy ? AudioClipKind.Heavy : clip == sfx.dropClipMedium ? AudioClipKind.Medium : clip == sfx.dropClipLight ? AudioClipKind.Light
        : sfx.buildingBlockDropClips.Contains(clip) ? AudioClipKind.Musical : AudioClipKind.Other;

    /// <summary>A finger pressed on the sky and swept down through a tower drives the wrecking sphere into it; let go, the sphere is put away.</summary>
    [Fact]
    public void The_wrecking_sphere_knocks_a_tower_down()
    {
        using var rig = new BlocksRig();
        var tower = new List<BuildingBlock>();
        for (int i = 0; i < 6; i++)
        {
            // Tile i is let go 0.01 above its resting height of 0.0625 + 0.125 * i. The sixth
            // therefore rests with its centre near 0.69, which is why the tower must measure over
            // 0.6.
            tower.Add(rig.DragOut(4, rig.Window(new Vector3(0.2f, 0.0625f + 0.125f * i + 0.01f, 0f)), holdFrames: 25));
            rig.Host.StepSeconds(1.2f);
        }
        rig.Host.StepSeconds(1f);
        float top = tower.Max(b => b.Transform.Position.Y);
        Assert.True(top > 0.6f, "the tower stands " + top.ToString("0.00", CultureInfo.InvariantCulture) + " high");
        var wrecker = GameObject.FindInScenes<FingerDestroyer>()!;
        // The path starts left of the tower and above its top, then slopes down to the right,
        // crossing the tower's x of 0.2 about halfway, near the height of the top tile.
        var from = rig.Window(new Vector3(-0.4f, 1.05f, 0f));
        var to = rig.Window(new Vector3(0.8f, 0.3f, 0f));
        bool seenActive = false;
        var points = new List<Vector2>();
        for (int i = 0; i <= 20; i++) points.Add(Vector2.Lerp(from, to, i / 20f));
        // The script is built here because rig.Swipe steps through the whole gesture at once,
        // while this test must look at the sphere after each frame. With 21 points the touch goes
        // down at frame f, moves through f + 20 and lifts at f + 21.
        int f = rig.Host.Frame + 1;
        var lines = new List<string> { $"f{f} touch-down 0 {points[0].X.ToString(CultureInfo.InvariantCulture)} {points[0].Y.ToString(CultureInfo.InvariantCulture)}" };
        for (int i = 1; i < points.Count; i++) lines.Add($"f{f + i} touch-move 0 {points[i].X.ToString(CultureInfo.InvariantCulture)} {points[i].Y.ToString(CultureInfo.InvariantCulture)}");
        lines.Add($"f{f + points.Count} touch-up 0 {to.X.ToString(CultureInfo.InvariantCulture)} {to.Y.ToString(CultureInfo.InvariantCulture)}");
        rig.Host.Script = Wumblet.Engine.Hosting.ScriptedInput.Parse(lines);
        for (int i = 0; i < points.Count + 2; i++)
        {
            rig.Host.Step(1);
            // Remembers whether the sphere was active in any frame, as it is inactive again once
            // the finger has lifted.
            seenActive |= wrecker.wreckingSphereRB!.GameObject.ActiveSelf;
        }
        Assert.True(seenActive, "the sphere sweeps while the finger is down");
        rig.Host.Step(2);
        Assert.False(wrecker.wreckingSphereRB!.GameObject.ActiveSelf, "the sphere is put away when the finger lifts");
        Assert.Null(wrecker.wreckingEventData);
        rig.Host.StepSeconds(3f);
        // Tiles knocked off the floor may have been destroyed and are left out; if none remain,
        // the top counts as 0 and the tower as fallen.
        float after = tower.Where(b => !b.IsDestroyed).Select(b => b.Transform.Position.Y).DefaultIfEmpty(0f).Max();
        Assert.True(after < top - 0.3f, $"the tower is knocked down: its top went from {top:0.00} to {after:0.00}");
    }
}
