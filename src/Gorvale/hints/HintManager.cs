using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Hints;

/// <summary>Shows and hides the level's hint overlay: the recorded flights of a winning play.</summary>
public sealed class HintManager : Component
{
    /// <summary>The overlay, hidden while no hint is shown.</summary>
    [Setting] public GameObject? hint;

    public event Action? onShow;
    public event Action? onHide;

    /// <summary>True while the overlay is up.</summary>
    public bool IsShowing => hint != null && hint.ActiveSelf;

    protected override void Awake()
    {
        // The overlay belongs hidden at load whatever the file's last edit left it as.
        hint?.SetActive(false);
        GameContext.Of(World).Serve(this);
        // A recording run draws its own paths from the play.
        if (World.GetService<HintRecording>() == null && GameObject.Scene is { } scene && StoredHint(scene.Name) is { } stored)
            BuildPaths(stored);
    }

    // A shipped level's hint is content of the game; a workshop level's is in the proof beside its file.
    private List<HintRecord>? StoredHint(string scene)
    {
        if (!World.Content.IsOutsideScene(scene)) return HintFile.Read(World.Content, scene);
        try { return HintFile.ReadFromProof(World.Content.LoadSceneDocument(scene).File, Gorvale.Core.LevelFingerprint.Of(World.Content, scene)); }
        catch (ContentException e)
        {
            // A damaged proof costs the level its hint, never the level.
            Gorvale.Engine.Diagnostics.Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>"HintPaths/Hint1".."HintN" from the level's recorded hint, as the recorder left them when the play won.</summary>
    private void BuildPaths(List<HintRecord> records)
    {
        var parent = hint?.Transform.Find(HintAnimation.PathsName);
        if (parent == null) return;
        foreach (var r in records)
        {
            var group = World.CreateObject(HintAnimation.HintPrefix + r.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject.Scene, parent);
            if (Part(r.PathTemplate, group, "Path", Vector2.Zero, 0f)?.GetComponent<SplineShape>() is { } spline)
            {
                if (r.Color is { } c) spline.strokeColor = c;
                spline.ClearPoints();
                foreach (var p in r.Points) spline.AddPoint(p, SplineTangentMode.Broken);
                spline.Rebuild();
            }
            Part(r.StickerTemplate, group, "Sticker", r.StickerPosition, r.StickerRotation);
            if (Part(r.NumberTemplate, group, "Number", r.NumberPosition, 0f)?.GetComponent<TextRenderer>() is { } text)
            {
                text.text = r.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (r.Color is { } c) text.color = c;
            }
        }
    }

    private GameObject? Part(string? template, GameObject group, string name, Vector2 at, float rotation)
    {
        if (template == null) return null;
        var go = World.Instantiate(new Template(template), group.Transform);
        go.Name = name;
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    protected override void OnDestroy() => GameContext.Of(World).Withdraw(this);

    public void ShowHint()
    {
        var context = GameContext.Of(World);
        string sceneName = context.Game?.currentLevel?.levelSceneName ?? GameObject.Scene?.Name ?? "";
        context.Analytics._AEHintWatched(sceneName, false);
        hint?.SetActive(true);
        onShow?.Invoke();
    }

    public void HideHint()
    {
        onHide?.Invoke();
        hint?.SetActive(false);
    }
}
