using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

// The two collecting games of a run: the letters that spell an animal's name, and a set of fruit.
public sealed partial class PowerupController
{
    public const string WordBonusMessage = "You got 500 coins !";
    public const string FruitsMessage = "Wo hoo! You collected all fruits!";
    public const string FruitsBonusMessage = " You got 500 coins";
    public const int CompletionBonus = 500;

    private static readonly string[] WordList =
    {
        "Zebra", "Snake", "Spider", "Jungle", "Parrot", "Monkey", "Bee", "Lion", "Tiger", "Duck", "Frog", "Owl", "Bear", "Rabbit", "Racoon",
    };

    // Count labels such as "5/2" for small numbers, made once: a label refresh then allocates nothing.
    private const int CountCacheSize = 16;
    private static readonly string[] CountTexts = MakeCountTexts();

    // The letter board's text for each number of letters collected of the active word, made once per word.
    [Runtime] private string[] _boardTexts = Array.Empty<string>();
    // Immutable texts keyed by the word's own characters: nothing to clear between sessions.
    private static readonly Dictionary<string, string[]> BoardTextsByWord = new(StringComparer.Ordinal);
    [Runtime] private string? _boardWord;

    private void initWords()
    {
        words.Clear();
        words.AddRange(WordList);
        // The board's texts of every word made now, so that no run's first letter has to.
        for (int i = 0; i < words.Count; i++) boardTexts(words[i]);
    }

    // --- the word --------------------------------------------------------------------------------

    /// <summary>Draws the run's word; every letter pick-up shows its first letter.</summary>
    public void assignNewWord()
    {
        activeWord = words.Count > 0 ? words[GameRandom.Range(0, words.Count)] : "";
        collectedWord = 0;
        refreshLetterPowerups();
        refreshCollectedLetterLabel();
    }

    /// <summary>Every letter pick-up of the pool, on the track or parked, shows the next letter still missing.</summary>
    public void refreshLetterPowerups()
    {
        if (string.IsNullOrEmpty(activeWord) || collectedWord < 0 || collectedWord >= activeWord.Length) return;
        char next = char.ToLowerInvariant(activeWord[collectedWord]);
        var holders = modelHolders();
        for (int i = 0; i < holders.Count; i++)
        {
            var letters = holders[i].letters;
            if (letters == null || !letters.IsAlive()) continue;
            for (int k = 0; k < letters.childCount; k++)
            {
                var model = letters.GetChild(k).sceneObject;
                // The model's name in lower case equals the letter: a one-character name.
                var name = model.name;
                bool shown = name.Length == 1 && char.ToLowerInvariant(name[0]) == next;
                if (model.activeSelf != shown) model.SetActive(shown);
            }
        }
    }

    /// <summary>The letters count, as the word's length, "/", the letters collected (5/2).</summary>
    public void refreshCollectedLetterLabel()
    {
        if (!lblCollectedLetterCount.IsAlive()) return;
        lblCollectedLetterCount!.text = CountText(activeWord?.Length ?? 0, collectedWord);
    }

    /// <summary>The word on the letter board, the letters collected so far in red, and the board slides in for 3 seconds.</summary>
    public void showLetterBoard()
    {
        if (lblWord.IsAlive()) lblWord!.text = boardText(collectedWord);
        if (letterBoardPanel.IsAlive()) letterBoardPanel!.SetActive(true);
        if (letterBoardTween.IsAlive())
        {
            letterBoardTween!.PlayForward();
            InvokeLater(nameof(hideLetterBoard), PanelHideSeconds);
        }
    }

    /// <summary>The runner collected a letter.</summary>
    public void doLetterCollected()
    {
        // Nothing to spell before a word is drawn.
        if (wordCompleted || string.IsNullOrEmpty(activeWord)) return;
        collectedWord++;
        showLetterBoard();
        playSoundPitched("PowerupLetterStep", 100 / activeWord.Length * collectedWord * 0.005f + 1f);
        refreshCollectedLetterLabel();
        if (collectedWord == activeWord.Length)
        {
            clearAllRemainPowerupsForType(TrackObject.ObjectType.PickableLetter);
            playSound("PowerupLetterComplete");
            Routines.Run(this, showMessage(WordBonusMessage, 3f));
            Routines.Run(this, addCoinsOnGui(CompletionBonus, 4f));
            wordCompleted = true;
        }
        else refreshLetterPowerups();
    }

    /// <summary>"&lt;color=red&gt;" and the word with "&lt;/color&gt;" after the collected letters, the word in capitals.</summary>
    private string boardText(int collected)
    {
        var word = activeWord ?? "";
        if (!ReferenceEquals(word, _boardWord))
        {
            _boardWord = word;
            _boardTexts = boardTexts(word);
        }
        return _boardTexts[Math.Clamp(collected, 0, word.Length)];
    }

    // A new word every run: each word's texts are made the first time it comes up, then shared.
    private static string[] boardTexts(string word)
    {
        if (!BoardTextsByWord.TryGetValue(word, out var texts)) BoardTextsByWord[word] = texts = BoardTexts(word);
        return texts;
    }

    private static string[] BoardTexts(string word)
    {
        var texts = new string[word.Length + 1];
        for (int i = 0; i <= word.Length; i++) texts[i] = BoardText(word, i);
        return texts;
    }

    // The closing tag is upper-cased with the word: the label's markup reads tag names in any case.
    private static string BoardText(string word, int collected)
        => "<color=red>" + word.Insert(collected, "</color>").ToUpperInvariant();

    // --- the fruit set ------------------------------------------------------------------------------

    /// <summary>Draws a new size for the fruit set (4 to 8) and starts it from none.</summary>
    public void assignNewFruits()
    {
        activeFruits = GameRandom.Range(4, 9);
        collectedFruits = 0;
        refreshCollectedFruitsLabel();
    }

    /// <summary>Every fruit pick-up of the pool shows one of its fruit models, chosen at random.</summary>
    public void shuffleFruits()
    {
        var holders = modelHolders();
        for (int i = 0; i < holders.Count; i++)
        {
            var fruits = holders[i].fruits;
            if (fruits == null || !fruits.IsAlive() || fruits.childCount == 0) continue;
            int shown = GameRandom.Range(0, fruits.childCount);
            for (int k = 0; k < fruits.childCount; k++)
            {
                var model = fruits.GetChild(k).sceneObject;
                if (model.activeSelf != (k == shown)) model.SetActive(k == shown);
            }
        }
    }

    // --- the pool's letter and fruit copies -----------------------------------------------------------

    private struct ModelHolder
    {
        public Transform? letters, fruits;
    }

    // The "letters" and "fruits" holders of the pool's copies, in pool order, found once: the pool is
    // made at the start and never changes, and walking all of it for every letter or fruit is the
    // slow part of a pick-up. Found again if the pool does change.
    private readonly List<ModelHolder> _holders = new();
    [Runtime] private List<SceneObject>? _holdersPool;
    [Runtime] private int _holdersPoolCount = -1;
    [Runtime] private SceneObject? _holdersFirst, _holdersLast;

    private List<ModelHolder> modelHolders()
    {
        var pool = GameGlobals.Instance?.trackGenerator?.trackObjectPool;
        if (pool == null)
        {
            _holders.Clear();
            _holdersPool = null;
            return _holders;
        }
        bool same = ReferenceEquals(pool, _holdersPool) && pool.Count == _holdersPoolCount
            && (pool.Count == 0 || (ReferenceEquals(pool[0], _holdersFirst) && ReferenceEquals(pool[^1], _holdersLast)));
        if (same) return _holders;

        _holders.Clear();
        for (int i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (!o.IsAlive()) continue;
            var t = o.GetComponent<TrackObject>();
            if (t == null) continue;
            if (t.ID == "letter" && o.transform.Find("letters") is { } letters) _holders.Add(new ModelHolder { letters = letters });
            else if (t.ID == "fruit" && o.transform.Find("fruits") is { } fruits) _holders.Add(new ModelHolder { fruits = fruits });
        }
        _holdersPool = pool;
        _holdersPoolCount = pool.Count;
        _holdersFirst = pool.Count > 0 ? pool[0] : null;
        _holdersLast = pool.Count > 0 ? pool[^1] : null;
        return _holders;
    }

    /// <summary>The fruit count, as the set's size, "/", the fruits collected (6/2).</summary>
    public void refreshCollectedFruitsLabel()
    {
        if (!lblCollectedFruitCount.IsAlive()) return;
        lblCollectedFruitCount!.text = CountText(activeFruits, collectedFruits);
    }

    /// <summary>The runner collected a piece of fruit.</summary>
    public void doFruitCollected()
    {
        // No set drawn yet (before the first run): nothing to count towards.
        if (fruitsCompleted || activeFruits <= 0) return;
        collectedFruits++;
        playSoundPitched("PowerupLetterStep", 100 / activeFruits * collectedFruits * 0.005f + 1f);
        playSound("PowerupEat");
        refreshCollectedFruitsLabel();
        if (collectedFruits == activeFruits)
        {
            clearAllRemainPowerupsForType(TrackObject.ObjectType.PickableFruit);
            playSound("PowerupLetterComplete");
            Routines.Run(this, showMessage(FruitsMessage, 0.5f));
            Routines.Run(this, showMessage(FruitsBonusMessage, 5f));
            Routines.Run(this, addCoinsOnGui(CompletionBonus, 6f));
            fruitsCompleted = true;
        }
        else shuffleFruits();
    }

    // --- count texts -----------------------------------------------------------------------------

    private static string CountText(int total, int collected)
    {
        if (total >= 0 && total < CountCacheSize && collected >= 0 && collected < CountCacheSize) return CountTexts[total * CountCacheSize + collected];
        return total.ToString(CultureInfo.InvariantCulture) + "/" + collected.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeCountTexts()
    {
        var texts = new string[CountCacheSize * CountCacheSize];
        for (int total = 0; total < CountCacheSize; total++)
            for (int collected = 0; collected < CountCacheSize; collected++)
                texts[total * CountCacheSize + collected] = total.ToString(CultureInfo.InvariantCulture) + "/" + collected.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
