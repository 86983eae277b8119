using Rupawira.Engine;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Shell;

/// The panel sounds that the game scene's animations raise follow the music setting: on, they play from the start;
/// off, they stop (cutting one that still plays). A change of the setting counts from the next frame on.
public sealed class AnimControlTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_panel_sounds_follow_the_music_setting(int music)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira, music);
        var controllerObject = quiz.Host.Require("GameControlGO");
        var sounds = new (string Event, AudioSource Source)[]
        {
            ("soundBukaPanel", quiz.Host.Require("pnlIdentitas").GetComponent<AudioSource>()!),
            ("soundBeep", quiz.Host.Require("menuStartGo").GetComponent<AudioSource>()!),
            ("soundOpenWindow", controllerObject.GetComponents<AudioSource>()[1]),
            ("soundCloseWindow", controllerObject.GetComponents<AudioSource>()[2]),
        };

        foreach (var setting in new[] { music, 1 - music })
        {
            quiz.Engine.Prefs.SetInt("music", setting);
            quiz.Host.Frame();
            foreach (var (name, source) in sounds)
            {
                source.Play();
                var plays = source.PlayCount;

                quiz.Engine.Messages.Send(controllerObject, name); // as the panels' animations do

                Assert.True(setting == 0 == source.IsPlaying, $"{name} with music {setting}");
                Assert.Equal(setting == 0 ? plays + 1 : plays, source.PlayCount);
            }
        }
        Assert.Empty(quiz.Failures);
    }
}
