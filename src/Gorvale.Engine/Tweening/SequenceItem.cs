namespace Gorvale.Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a tween or a callback, at a start time in seconds.</summary>
internal readonly record struct SequenceItem(float Start, Tween? Tween, Action? Callback);
