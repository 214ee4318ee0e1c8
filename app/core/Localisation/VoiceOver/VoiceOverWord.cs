namespace Wumblet.App.Core;

/// <summary>One spoken word of a voice-over clip: its text and where it starts and ends in the clip, in seconds.</summary>
public readonly record struct VoiceOverWord(string Text, float Start, float End);
