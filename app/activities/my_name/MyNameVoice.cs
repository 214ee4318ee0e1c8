using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>The spoken introductions of the my-name scenes, by their voice-over keys (synthesised by the content pipeline).</summary>
    public static class MyNameVoice
    {
        /// <summary>The greeting on the name entry's first page, and the line after it.</summary>
        public const string EnterNameIntro = "VO_MyName_EnterName_Intro_1", EnterNameIntro2 = "VO_MyName_EnterName_Intro_2";
        /// <summary>The tap-to-reveal introduction, and the prompt to spell the name that follows the panel's exit.</summary>
        public const string TapLettersIntro = "VO_MyName_TapLetters_Intro", TapLettersSpell = "VO_MyName_TapLetters_Spell";
        /// <summary>The laundry line's introduction.</summary>
        public const string LaundryIntro = "VO_MyName_Laundry_Intro";

        /// <summary>The clip of a key in the current locale; none (the step stays silent) when it cannot be had.</summary>
        public static AudioClip? Clip(Component owner, string key) =>
            owner.App().Services.Find<ILocalisationService>() is { } localisation && localisation.TryGetVoiceOverClip(key, out var vo, false) ? vo?.Clip : null;
    }
}
