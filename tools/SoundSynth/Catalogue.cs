namespace Popbot.Tools.SoundSynth;

/// <summary>One game sound: its file name, how to build it and how it is finished.</summary>
/// <param name="Name">File name without extension; the game looks sounds up by this exact string.</param>
/// <param name="Build">Generator; gets an RNG seeded from the name.</param>
/// <param name="PeakDb">Peak level after normalising, in dBFS.</param>
/// <param name="Loop">Loops skip fades and DC filtering so the seam stays sample-exact.</param>
/// <param name="FadeOut">Seconds of fade-out at the end (one-shots only).</param>
/// <param name="FadeIn">Seconds of fade-in at the start (one-shots only).</param>
/// <param name="Folder">Folder under the game's Sounds folder: the sound manager loads effects and music from two.</param>
internal sealed record SoundDef(
    string Name,
    Func<Rng, Clip> Build,
    double PeakDb = -1.0,
    bool Loop = false,
    double FadeOut = 0.01,
    double FadeIn = 0.001,
    string Folder = Catalogue.Effects);

internal static class Catalogue
{
    public const string Effects = "Effects";
    public const string Musics = "Musics";

    // UI sounds sit well under the action; musical stingers a little under the hits.
    private const double Ui = -6.0;
    private const double Music = -2.0;
    private const double Loud = -1.0;

    public static IReadOnlyList<SoundDef> All { get; } = Build();

    private static List<SoundDef> Build()
    {
        var list = new List<SoundDef>
        {
            new("Me_Common_Click", MenuSounds.Click, Ui, FadeOut: 0.004, FadeIn: 0.0002),
            new("Me_Common_Confirmation", _ => MenuSounds.Confirmation(), -3.0, FadeOut: 0.03),
            new("Me_MG_ArenaEnter", MenuSounds.ArenaEnter, Loud, FadeOut: 0.25),
            new("Me_MG_LevelBegin", _ => MenuSounds.LevelBegin(), Music, FadeOut: 0.05),
            new("Me_ML_LoseJingle", _ => MenuSounds.LoseJingle(), Music, FadeOut: 0.03),
            new("Me_MW_VehicleObtain", MenuSounds.VehicleObtain, Music, FadeOut: 0.15),
            new("Me_MW_WinJingle", MenuSounds.WinJingle, Music, FadeOut: 0.1),

            new("Ve_Com_BallonObtain", _ => VehicleSounds.BalloonObtain(), -2.0, FadeOut: 0.02),
            new("Ve_Com_BalloonExplode", VehicleSounds.BalloonExplode, Loud, FadeOut: 0.03, FadeIn: 0.0002),
            new("Ve_Com_BalloonUse", VehicleSounds.BalloonUse, -3.0, FadeOut: 0.03),
            new("Ve_Com_StepBack", VehicleSounds.StepBack, -3.0, FadeOut: 0.02),
            new("Ve_Com_Stunned", VehicleSounds.Stunned, -3.0, FadeOut: 0.05),
            new("Ve_Com_WaterSplash", WaterSounds.Splash, -2.0, FadeOut: 0.1),
            new("Ve_Ho_Float", VehicleSounds.HoverFloat, -4.0, Loop: true),
            new("Ve_No_Run", VehicleSounds.Run, -4.0, Loop: true),
            new("Ve_Spin_Spin", VehicleSounds.SpinTop, -4.0, Loop: true),
            new("Ve_Spid_ChangeWeapon", VehicleSounds.SpiderChangeWeapon, -2.0, FadeOut: 0.03, FadeIn: 0.0003),
        };
        for (int i = 1; i <= 5; i++)
        {
            int index = i;
            list.Add(new($"Ve_Spid_Walk{index}", rng => VehicleSounds.SpiderWalk(rng, index), -5.0, FadeOut: 0.01, FadeIn: 0.0003));
        }
        list.AddRange(
        [
            new("Ve_Spin_ChargeLaunch", VehicleSounds.SpinChargeLaunch, Loud, FadeOut: 0.04),
            new("Ve_Spin_ChargePrepare", VehicleSounds.SpinChargePrepare, -2.0, FadeOut: 0.01),
            new("Ve_Wal_JumpLand", VehicleSounds.WalkerJumpLand, Loud, FadeOut: 0.05),
            new("Ve_Wal_JumpPrepare", VehicleSounds.WalkerJumpPrepare, -3.0, FadeOut: 0.02),
            new("Ve_Wal_JumpStart", VehicleSounds.WalkerJumpStart, -2.0, FadeOut: 0.05),
        ]);
        for (int i = 1; i <= 5; i++)
        {
            int index = i;
            list.Add(new($"Ve_Wal_Walk{index}", rng => VehicleSounds.WalkerWalk(rng, index), -3.0, FadeOut: 0.03, FadeIn: 0.0003));
        }
        list.AddRange(
        [
            new("Wea_BS_Rise", WeaponSounds.ShieldRise, -2.0, FadeOut: 0.05),
            new("Wea_Bla_Swing", WeaponSounds.BladeSwing, -2.0, FadeOut: 0.03),
            new("Wea_Co_Collision", WeaponSounds.Collision, Loud, FadeOut: 0.08, FadeIn: 0.0003),
            new("Wea_Co_Explosion", WeaponSounds.Explosion, Loud, FadeOut: 0.15),
            new("Wea_Co_LevelUp", _ => MenuSounds.LevelUp(), Music, FadeOut: 0.08),
            new("Wea_Co_Upgrade", _ => MenuSounds.Upgrade(), -3.0, FadeOut: 0.02),
            new("Wea_Dri_Rise", WeaponSounds.DrillRise, -2.0, FadeOut: 0.02),
            new("Wea_Spe_Swing", WeaponSounds.SpearSwing, -2.0, FadeOut: 0.03),
            new("Wea_Swo_Swing", WeaponSounds.SwordSwing, -2.0, FadeOut: 0.03),

            // Music sits under the effects: it plays for minutes, the effects are what the player reacts to.
            new("Mu_Home", MusicSounds.Home, -5.0, Loop: true, Folder: Musics),
            new("Mu_Level", MusicSounds.Level, -5.0, Loop: true, Folder: Musics),
        ]);
        return list;
    }
}
