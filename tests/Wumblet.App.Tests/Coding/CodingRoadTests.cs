using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Velk.Coding.Playtime;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using static Velk.Coding.Activity.DirectionEnum;

namespace Wumblet.App.Tests.Coding;

/// <summary>The coding game from its menu to free play and back, played by scripted drags and runs on a fixed clock.</summary>
public class CodingRoadTests
{
    private static string[] Errors(AppTestHost app) =>
        app.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message).ToArray();

    [Fact]
    public void A_level_is_solved_by_drags_and_runs_a_wrong_program_resets_cleanly_and_the_marks_show_after_a_restart()
    {
        byte[] stored;
        var host = CodingRig.BuildHost();
        try
        {
            using (var rig = new CodingRig(host))
            {
                rig.OpenLevelFromMenu("coding_level_1");
                var m = rig.WaitForChallenge(0, "coding_level_1");
                var canvas = m._codingCanvas!;
                Assert.Equal(3, canvas.Slots.Count);
                Assert.False(canvas._runButton!.Interactable);

                // A wrong program: up leads off the board; the walker bumps, spins and the board resets.
                rig.Program(Up);
                Assert.Equal(new[] { Up, None, None }, m.Program);
                Assert.True(canvas._runButton.Interactable);
                rig.PressRun();
                Assert.True(m.IsRunning);
                rig.Until(() => canvas.WrongCommandFlag || canvas.IsShaking, 8f, "the failed command");
                rig.Until(() => !m.IsRunning && canvas._runButton.GameObject.ActiveSelf, 10f, "the reset");
                Assert.All(m.Program, d => Assert.Equal(None, d));
                Assert.All(canvas.Slots, s => Assert.False(s.HoldsCommand));
                Assert.False(canvas.WrongCommandFlag);
                Assert.Same(m.Board!.OriginTile, m.Walker!.CurrentTile);
                Assert.True(m.Walker.GameObject.ActiveSelf);
                Assert.False(canvas._runButton.Interactable);

                // The right program: three steps right reach the prize.
                rig.Program(Right, Right, Right);
                rig.PressRun();
                rig.Until(() => m.PrizeCollected, 15f, "the prize");
                Assert.False(canvas.IsShaking);
                m = rig.WaitForChallenge(1, "coding_level_1");
                rig.Program(Right, Right, Up, Up);
                rig.PressRun();
                // The last challenge of a level finished the first time chains into the next level.
                m = rig.WaitForChallenge(0, "coding_level_2");
                Assert.True(ChallengeUnlockController.GetLevelComplete("coding_level_1"));
                Assert.Equal(1, StoredSettings.GetInt(LevelDescriptor.PREFIX + "coding_level_1"));

                // Played again, the level leads to free play with its toys (level 1 gives the ball).
                rig.OpenLevelFromMenu("coding_level_1");
                rig.WaitForChallenge(0, "coding_level_1");
                rig.Program(Right, Right, Right);
                rig.PressRun();
                rig.WaitForChallenge(1, "coding_level_1");
                rig.Program(Right, Right, Up, Up);
                rig.PressRun();
                rig.Until(() => rig.Scene == CodingManager._playingSceneName, 20f, "free play");
                rig.Seconds(1f);
                var play = PlaytimeManager.Instance!;
                Assert.Equal(PlaytimePrize.Ball, play.Prize);
                Assert.True(play._ballGameObject!.ActiveSelf);
                Assert.False(play._duckGameObject!.ActiveSelf);
                rig.Seconds(8f);
                Assert.True(play.PlaytimeWalker!.Kicks >= 1, "the walker kicks the ball");

                // Back leads to the level menu.
                rig.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
                rig.Host.Step();
                rig.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
                rig.Until(() => rig.Scene == CodingMenuController.SceneName, 6f, "the menu");
                Assert.Empty(Errors(rig.App));
                stored = rig.StoredSettingsFile();
            }

            // A new run of the app reads the marks: level 2 shows, level 1 wears its star, level 3 still hides.
            using (var rig = new CodingRig(host, stored))
            {
                rig.App.Runtime.Scenes.LoadScene(CodingMenuController.SceneName);
                rig.Seconds(1f);
                Assert.Contains("SNAPFEN_LEVEL_coding_level_1", System.Text.Encoding.UTF8.GetString(stored));
                Assert.True(ChallengeUnlockController.GetLevelComplete("coding_level_1"), "the mark is read back");
                Assert.Equal(CodingMenuController.SceneName, rig.Scene);
                Assert.True(GameObject.Find("coding_level_2")?.ActiveInHierarchy);
                Assert.Null(GameObject.Find("coding_level_3"));
                Assert.True(GameObject.Find("coding_level_1")!.Transform.Find("Face")!.Find("Done")!.GameObject.ActiveSelf);
                Assert.Equal(-190f, GameObject.Find("coding_level_1")!.GetComponent<Wumblet.Engine.UI.RectTransform>()!.AnchoredPosition.X, 1);
            }
        }
        finally
        {
            CodingRig.TryDelete(host);
        }
    }
}
