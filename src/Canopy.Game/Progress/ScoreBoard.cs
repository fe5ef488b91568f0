using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Spells "SCORE" and the stored total score with three-dimensional letter and digit models.</summary>
public sealed class ScoreBoard : Behaviour
{
    private const string Word = "SCORE";
    private const float LetterSpacing = 0.42f;
    private const float DigitSpacing = 0.25f;
    private static readonly Vector3 OutOfSight = new(0f, 0f, -5000f);

    /// <summary>Digit models, each named by its digit ("0" to "9").</summary>
    public SceneObject?[] numbers = Array.Empty<SceneObject?>();
    /// <summary>Holder whose children are letter models, each named by its letter.</summary>
    public SceneObject? letters;
    [Runtime] public SceneObject? scoreRoot;
    [Runtime] public SceneObject? letterRoot;

    protected override void OnCreate()
    {
        scoreRoot = transform.Find("score")?.sceneObject;
        letterRoot = transform.Find("letters")?.sceneObject;
        for (int i = 0; i < numbers.Length; i++)
            if (numbers[i].IsAlive()) numbers[i]!.transform.position = OutOfSight;
    }

    protected override void OnStart() => writeScore();

    private void writeScore()
    {
        if (!letters.IsAlive() || !letterRoot.IsAlive()) return;
        float x = 0f;
        foreach (char c in Word)
        {
            var model = findLetter(c);
            // A letter without a model is left out and takes no room.
            if (model == null) continue;
            var copy = SceneObject.Instantiate(model, model.transform.position, Quaternion.Identity);
            copy.transform.SetParent(letterRoot!.transform, true);
            copy.transform.localPosition = new Vector3(x, 0f, 0f);
            x -= LetterSpacing;
        }
    }

    private SceneObject? findLetter(char c)
    {
        var holder = letters!.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var child = holder.GetChild(i).sceneObject;
            if (child.name.Length == 1 && char.ToLowerInvariant(child.name[0]) == char.ToLowerInvariant(c)) return child;
        }
        return null;
    }

    // The digit copies shown, with the model each was made from, and the copies put away by earlier
    // refreshes, per model: the board is laid out again every time the opening screen comes back,
    // and the copies are reused rather than made and destroyed each time.
    private readonly List<(SceneObject copy, int model)> _shown = new();
    private List<SceneObject>[] _spare = Array.Empty<List<SceneObject>>();

    /// <summary>Lays out the stored total score in digit models, replacing the ones shown before.</summary>
    public void RefreshScore()
    {
        if (!scoreRoot.IsAlive()) return;
        var root = scoreRoot!.transform;
        putShownAway(root);

        int total = KeyValueStore.GetInt(StoredKeys.TotalScore, StoredKeys.TotalScoreDefault);
        string text = NumberTexts.Of(total);
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            var digit = takeDigit(text[i]);
            if (digit == null) continue;
            digit.transform.SetParent(root, true);
            digit.transform.localPosition = new Vector3(x, 0f, 0f);
            x -= DigitSpacing;
        }
    }

    private void putShownAway(Transform root)
    {
        if (_spare.Length != numbers.Length)
        {
            _spare = new List<SceneObject>[numbers.Length];
            for (int i = 0; i < _spare.Length; i++) _spare[i] = new List<SceneObject>();
        }
        for (int i = 0; i < _shown.Count; i++)
        {
            var (copy, model) = _shown[i];
            if (!copy.IsAlive() || copy.transform.parent != root || model >= _spare.Length) continue;
            // Out of the score's holder, so that what it holds is only what is shown.
            copy.transform.SetParent(null, true);
            copy.SetActive(false);
            _spare[model].Add(copy);
        }
        _shown.Clear();
        // Anything else under the holder is not ours to keep.
        for (int i = 0; i < root.childCount; i++) Destroy(root.GetChild(i).sceneObject);
    }

    /// <summary>A copy of the first digit model named <paramref name="c"/>, put where a new copy would stand.</summary>
    private SceneObject? takeDigit(char c)
    {
        char wanted = char.ToLowerInvariant(c);
        for (int i = 0; i < numbers.Length; i++)
        {
            var model = numbers[i];
            if (!model.IsAlive() || !namedAs(model!, wanted)) continue;
            var spare = i < _spare.Length ? _spare[i] : null;
            while (spare != null && spare.Count > 0 && !spare[^1].IsAlive()) spare.RemoveAt(spare.Count - 1);
            SceneObject copy;
            if (spare != null && spare.Count > 0)
            {
                copy = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                // As a new copy: at the model's place, no turn, the model's own scale.
                copy.transform.position = model!.transform.position;
                copy.transform.rotation = Quaternion.Identity;
                copy.transform.localScale = model.transform.localScale;
                copy.SetActive(model.activeSelf);
            }
            else copy = SceneObject.Instantiate(model!, model!.transform.position, Quaternion.Identity);
            _shown.Add((copy, i));
            return copy;
        }
        return null;
    }

    // The name in lower case is the one character: "7" for the digit 7.
    private static bool namedAs(SceneObject model, char lower)
        => model.name.Length == 1 && char.ToLowerInvariant(model.name[0]) == lower;

    /// <summary>A new copy of the digit model named <paramref name="number"/> (compared in lower case), or none.</summary>
    public SceneObject? getNumber(string number)
    {
        string wanted = number.ToLowerInvariant();
        for (int i = 0; i < numbers.Length; i++)
        {
            var model = numbers[i];
            if (!model.IsAlive() || model!.name.ToLowerInvariant() != wanted) continue;
            return SceneObject.Instantiate(model, model.transform.position, Quaternion.Identity);
        }
        return null;
    }
}
