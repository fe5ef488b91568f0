using System.Globalization;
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

    /// <summary>Lays out the stored total score in digit models, replacing the ones shown before.</summary>
    public void RefreshScore()
    {
        if (!scoreRoot.IsAlive()) return;
        var root = scoreRoot!.transform;
        for (int i = 0; i < root.childCount; i++) Destroy(root.GetChild(i).sceneObject);

        string text = KeyValueStore.GetInt(StoredKeys.TotalScore, StoredKeys.TotalScoreDefault).ToString(CultureInfo.InvariantCulture);
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            var digit = getNumber(text[i].ToString());
            if (digit == null) continue;
            digit.transform.SetParent(root, true);
            digit.transform.localPosition = new Vector3(x, 0f, 0f);
            x -= DigitSpacing;
        }
    }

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
