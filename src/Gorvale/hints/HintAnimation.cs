using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>On the hint overlay: shows one poop's path at a time, the next every few seconds, in a loop.</summary>
public sealed class HintAnimation : Component, IUpdatable
{
    public const float StepSeconds = 3f;
    public const string PathsName = "HintPaths";
    public const string HintPrefix = "Hint";

    public GameObject? hintPaths;
    public readonly List<GameObject> hints = new();
    public int currentHintIndex;
    private float _elapsed;

    protected override void OnEnable()
    {
        hintPaths = Transform.Find(PathsName)?.GameObject;
        Rebuild();
        _elapsed = 0f;
        ShowOnly(currentHintIndex);
    }

    protected override void OnDisable()
    {
        currentHintIndex = 0;
        _elapsed = 0f;
    }

    public void Update()
    {
        if (hints.Count == 0) return;
        _elapsed += Time.DeltaTime;
        while (_elapsed >= StepSeconds)
        {
            _elapsed -= StepSeconds;
            currentHintIndex = (currentHintIndex + 1) % hints.Count;
            ShowOnly(currentHintIndex);
        }
    }

    /// <summary>
    /// The children named "Hint" and a number, ordered by that number: a stray child or a gap in the
    /// numbers must not leave an empty slot in the loop.
    /// </summary>
    private void Rebuild()
    {
        hints.Clear();
        if (hintPaths == null) return;
        var numbered = new List<(int Number, GameObject Hint)>();
        var t = hintPaths.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (HintNumber(child.Name) is int n) numbered.Add((n, child));
        }
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        foreach (var (_, hint) in numbered) hints.Add(hint);
        if (currentHintIndex >= hints.Count) currentHintIndex = 0;
    }

    /// <summary>The number of a child named "Hint" and a positive number, else null.</summary>
    public static int? HintNumber(string name)
    {
        if (!name.StartsWith(HintPrefix, StringComparison.Ordinal) || name.Length == HintPrefix.Length) return null;
        var digits = name.AsSpan(HintPrefix.Length);
        foreach (char c in digits) if (c is < '0' or > '9') return null;
        return int.TryParse(digits, out int n) && n > 0 ? n : null;
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < hints.Count; i++) hints[i].SetActive(i == index);
    }
}
