namespace Gorvale.Hints;

/// <summary>A lesson of prompts alone: the scene shows its screens, nothing here needs to react.</summary>
public sealed class TutorialTextOnly : TutorialScreens
{
    protected override IEnumerable<Engine.Scenes.GameObject?> Screens => Array.Empty<Engine.Scenes.GameObject?>();

    public override void StartTutorial() { }
}
