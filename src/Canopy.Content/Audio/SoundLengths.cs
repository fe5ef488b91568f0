namespace Canopy.Content;

/// <summary>
/// How long every sound is at the default rate, in frames, and its channels. A host that plays no sound
/// (headless, or a window without a sound device) gets clips of these lengths that hold no samples
/// (<see cref="Engine.AudioClip.Silent"/>): its sounds start, end and loop on the game clock exactly as
/// heard ones do, so its runs and replays match the window's, without making a sound. A test checks
/// every entry against the synthesizer; a sound whose length changes is written here anew.
/// </summary>
internal static class SoundLengths
{
    public readonly record struct Length(int frames, int channels);

    public static readonly IReadOnlyDictionary<string, Length> AtDefaultRate = new Dictionary<string, Length>(StringComparer.Ordinal)
    {
        ["AmbianceJungle"] = new(529200, 2),
        ["MusicStart"] = new(705600, 2),
        ["MusicGameLoop"] = new(604800, 2),
        ["MusicPause"] = new(529200, 2),
        ["MusicStumple"] = new(564480, 2),
        ["MusicKungfu"] = new(661500, 2),
        ["MusicScore"] = new(240545, 2),
        ["PlayerFootSteps"] = new(52920, 1),
        ["PlayerJump"] = new(14112, 1),
        ["PlayerDuck"] = new(19845, 1),
        ["PlayerLeft"] = new(14112, 2),
        ["PlayerRight"] = new(14112, 2),
        ["PlayerLand"] = new(17640, 1),
        ["PlayerStumple"] = new(26460, 1),
        ["PlayerOuch1"] = new(30870, 1),
        ["PlayerOuch2"] = new(30870, 1),
        ["PlayerOuch3"] = new(30870, 1),
        ["PlayerOuch4"] = new(30870, 1),
        ["PlayerDeath"] = new(74970, 1),
        ["PlayerKarateMulti"] = new(39690, 1),
        ["PlayerKarateSingle1"] = new(22050, 1),
        ["PlayerKarateSingle2"] = new(22050, 1),
        ["PlayerKarateSingle3"] = new(22050, 1),
        ["PlayerKarateSingle4"] = new(22050, 1),
        ["VillainHit1"] = new(22050, 1),
        ["VillainHit2"] = new(22050, 1),
        ["VillainHit3"] = new(22050, 1),
        ["VillainHit4"] = new(22050, 1),
        ["VillainStumple"] = new(141120, 1),
        ["PowerupCoin"] = new(22050, 1),
        ["PowerupDefault"] = new(5292, 1),
        ["PowerupVacuumLoop"] = new(88200, 1),
        ["PowerupVacuumEnd"] = new(33075, 1),
        ["PowerupPoof"] = new(19845, 1),
        ["PowerupCollectVacuum"] = new(44100, 1),
        ["PowerupLetterStep"] = new(26460, 1),
        ["PowerupLetterComplete"] = new(66150, 1),
        ["PowerupEat"] = new(17640, 1),
        ["UIError"] = new(19845, 1),
        ["UIQuestion"] = new(26460, 1),
        ["UITap"] = new(3528, 1),
        ["UIWhistle"] = new(24255, 1),
        ["UICharacterSelect"] = new(30870, 1),
        ["UICharacterUnlock"] = new(70560, 1),
        ["RunningElephant"] = new(119070, 1),
        ["RunningGazelle"] = new(79380, 1),
        ["RunningGiraffe"] = new(105840, 1),
        ["RunningHippo"] = new(79380, 1),
        ["RunningLion"] = new(88200, 1),
        ["RunningRhino"] = new(85995, 1),
        ["RunningTiger"] = new(88200, 1),
        ["RunningZebra"] = new(88200, 1),
        ["RunningBales"] = new(88200, 1),
    };
}
