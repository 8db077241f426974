namespace Velmarch.Game.Interaction.BuildMode;

/// <summary>
/// A yes/no question of build mode. Without <see cref="Text"/> it is the short form whose yes button
/// carries the whole question (e.g. "Clear for 30 €"). A destructive one defaults to No.
/// </summary>
public sealed record PlayerQuestion(string Title, string Text, string YesText, Action Yes, string NoText, Action? No, bool Destructive);
