/*
 * Plays shape dragging through posted touch events, and checks the music fade, the stored mute
 * setting and the scene singletons. Each test opens a LevelRig first, since the camera, audio
 * manager and singletons it reaches belong to the running scene. In the drag tests Screen2 turns
 * world points into touch points and Drag posts the finger's path, stepping the app between events
 * so that the shape can react. Where Drag is told not to release, the finger stays down and the
 * test itself posts what follows.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>Dragging shapes with scripted fingers in a level scene, and the scene's shared pieces.</summary>
public sealed class DragTests
{
    /// <summary>
    /// World-to-screen points count Y from the bottom and touches count it from the top, hence the
    /// flip: on a screen 720 high, 100 becomes 620. MainCamera must exist already.
    /// </summary>
    private static Vector2 Screen2(Vector3 world)
    {
        var sp = MainCamera.Instance!.camera!.WorldToScreenPoint(world);
        return new Vector2(sp.X, Screen.Height - sp.Y);
    }

    /// <summary>
    /// With release false the finger stays down after the last move, and the caller must post the
    /// TouchUp with the same finger number to end the drag.
    /// </summary>
    private static void Drag(LevelRig rig, Shape shape, Vector3 to, int finger = 0, bool release = true)
    {
        var from = Screen2(shape.Transform.Position);
        var target = Screen2(to);
        rig.App.Host.Post(InputEvent.TouchDown(finger, from.X, from.Y));
        rig.App.Step();
        // Six moves of a sixth of the way, each followed by a step, carry the shape over several
        // frames instead of in one jump.
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, target, i / 6f);
            rig.App.Host.Post(InputEvent.TouchMove(finger, p.X, p.Y));
            rig.App.Step();
        }
        rig.App.Step(3);
        if (!release) return;
        rig.App.Host.Post(InputEvent.TouchUp(finger, target.X, target.Y));
        rig.App.Step();
    }

    [Fact]
    public void A_wrong_hole_sends_the_shape_home_and_clears_the_perfect_mark_a_release_far_away_keeps_it()
    {
        using var rig = new LevelRig();
        var level = LevelRig.Level(holes: 2, types: 2);
        rig.Play(level);
        rig.App.Host.StepSeconds(9f);
        var shape = level.shapes[0];
        // Read only after the nine-second wait, when the shape rests in its slot; both flights
        // home are measured against this point.
        var home = shape.Transform.Position;
        var wrong = level.holes.First(h => h.matchingShapeIndex != shape.matchingShapeIndex);

        // Far from every hole: home again, still perfect.
        Drag(rig, shape, home + new Vector3(0f, 0f, 3f));
        rig.App.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(home, shape.Transform.Position) < 1e-3f, "the shape is back in its slot");
        Assert.True(level.completedLevelPerfectly);

        // Over a hole of another type it is not pulled in (only its own type's holes are offered): it stays at its
        // drag depth in front of the camera, and on release flies home.
        Drag(rig, shape, wrong.SnapTarget.Position, release: false);
        var cam = MainCamera.Instance!.camera!;
        // The dot product with the camera's forward gives the depth along the view, leaving out
        // any sideways shift.
        Assert.Equal(shape.draggingDistance, Vector3.Dot(shape.Transform.Position - cam.Transform.Position, cam.Transform.Forward), 1);
        var up = Screen2(wrong.SnapTarget.Position);
        rig.App.Host.Post(InputEvent.TouchUp(0, up.X, up.Y));
        rig.App.Step();
        // Only the release over the wrong hole costs the perfect mark; the earlier release away
        // from the holes left it standing.
        Assert.False(level.completedLevelPerfectly);
        Assert.Empty(wrong.content);
        rig.App.Host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(home, shape.Transform.Position) < 1e-3f, "back along the arc");
        Assert.True(shape.draggable);

        // The right hole takes it: placed, no longer draggable, and withdrawn from every shape.
        var right = level.holes.First(h => h.matchingShapeIndex == shape.matchingShapeIndex);
        Drag(rig, shape, right.SnapTarget.Position);
        Assert.Contains(shape, right.content);
        Assert.False(shape.draggable);
        // A filled hole leaves the availableHoles of the other shapes too, so none of them can be
        // pulled into it later.
        Assert.All(level.shapes, s => Assert.DoesNotContain(right, s.availableHoles));
    }

    [Fact]
    public void A_second_finger_on_a_carried_shape_changes_nothing()
    {
        using var rig = new LevelRig();
        var level = LevelRig.Level(holes: 2, types: 2);
        rig.Play(level);
        rig.App.Host.StepSeconds(9f);
        var shape = level.shapes[0];
        Drag(rig, shape, shape.Transform.Position + new Vector3(1f, 0f, 1f), release: false);
        Assert.True(shape.isDragged);
        int finger = shape.fingerID;
        var p = Screen2(shape.Transform.Position);
        // Finger 1 lands right on the carried shape and lifts again. Neither event may take over
        // the drag or end it, because the shape answers only to the finger stored in fingerID.
        rig.App.Host.Post(InputEvent.TouchDown(1, p.X, p.Y));
        rig.App.Step();
        rig.App.Host.Post(InputEvent.TouchUp(1, p.X, p.Y));
        rig.App.Step();
        Assert.True(shape.isDragged);
        Assert.Equal(finger, shape.fingerID);
    }

    [Fact]
    public void Music_mute_is_kept_and_a_fade_down_pauses_after_a_second_and_up_resumes()
    {
        using var rig = new LevelRig();
        var audio = AudioManager.Instance;
        audio.aSource!.Clip = LevelRig.Clip("music");
        // Looping keeps the clip from running out during the waits, so IsPlaying at the end
        // reflects the fade alone.
        audio.aSource.Loop = true;
        audio.ToggleMusic(false);
        // The argument says whether music is on, while the key stores whether it is muted, so
        // false is stored as 1 and true as 0.
        Assert.Equal(1, StoredSettings.GetInt(AudioManager.MusicMutedKey));
        Assert.True(audio.isMusicMuted);
        audio.ToggleMusic(true);
        Assert.Equal(0, StoredSettings.GetInt(AudioManager.MusicMutedKey));
        audio.FadeMusic(false);
        // Half of a one-second fade leaves the volume near 0.5. The further 0.6 seconds make 1.1,
        // just past the end, where the volume must be exactly 0 and the direction reset.
        rig.App.Host.StepSeconds(0.5f);
        Assert.InRange(audio.aSource.Volume, 0.3f, 0.7f);
        rig.App.Host.StepSeconds(0.6f);
        Assert.Equal(0f, audio.aSource.Volume);
        Assert.Equal(AudioManager.FadeDirection.FADING_NONE, audio.menuMusicFadeDirection);
        audio.FadeMusic(true);
        rig.App.Host.StepSeconds(1.1f);
        Assert.Equal(1f, audio.aSource.Volume);
        Assert.True(audio.aSource.IsPlaying);
    }

    [Fact]
    public void A_scene_singleton_is_made_once_under_its_full_name_and_found_again_after_one_is_destroyed()
    {
        using var rig = new LevelRig();
        var clones = CloneObjectsController.Instance;
        Assert.Same(clones, CloneObjectsController.Instance);
        Assert.Equal("Velk.ShapesColors.CloneObjectsController", clones.GameObject.Name);
        var second = new GameObject("Another").AddComponent<CloneObjectsController>();
        EngineObject.Destroy(second);
        rig.App.Step();
        // Destroying any component of the class clears the cache; the next call finds the remaining one.
        Assert.Same(clones, CloneObjectsController.Instance);
        var made = new GameObject("Made");
        clones.AddClone(made);
        // The clone is destroyed behind the controller's back, so Clear has to cope with an entry
        // that is already gone and still empty the list.
        EngineObject.Destroy(made);
        rig.App.Step();
        clones.Clear();
        Assert.Empty(clones.list);
    }
}
