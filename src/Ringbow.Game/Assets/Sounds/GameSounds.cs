/*
 * Ties each sound path to the method that synthesizes it. Recipes stores method references, so
 * building the list renders no audio; Bank hands that one list and a sample rate to a new
 * SoundBank, which calls the methods on demand. Effects are wrapped with SoundRecipe.Effect and
 * loops with SoundRecipe.Music. Adding a sound takes both a path constant here and an entry in
 * Recipes.
 */
namespace Ringbow.Game.Sounds;

/// <summary>The game's sounds, by the paths its audio players name them with, each with the recipe that synthesizes it.</summary>
public static class GameSounds
{
    /// <summary>
    /// These paths are the keys of Recipes, so a player's text must match one exactly. As constants
    /// they are also copied into the code that uses them, so another assembly must be rebuilt after
    /// a change.
    /// </summary>
    public const string Arco = "Audios/aud_arco";
    public const string Pulo = "Audios/aud_pulo";
    public const string Dano = "Audios/aud_dano";
    public const string Acerto = "Audios/aud_acerto";
    public const string Morte = "Audios/aud_morte";
    public const string Moeda = "Audios/aud_moeda";
    public const string Bau = "Audios/aud_bau";
    public const string Item = "Audios/aud_item";
    public const string Teleporte = "Audios/aud_teleporte";
    public const string Clique = "Audios/aud_clique";
    /// <summary>
    /// The one effect rendered outside SoundEffects: its recipe points at MechRoar.Render.
    /// </summary>
    public const string MecDano = "Audios/aud_mecDano";
    public const string Cometa = "Audios/aud_cometa";
    public const string Gaiola = "Audios/aud_gaiola";
    /// <summary>
    /// From here on the paths name music, whose recipes come from the theme classes.
    /// </summary>
    public const string Dia = "Audios/aud_dia";
    public const string Noite = "Audios/aud_noite";
    public const string MechFight = "Audios/aud_mechFight";
    public const string Menu = "Audios/aud_menu";

    /// <summary>Every sound, effects first, then the music.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, SoundRecipe>> Recipes =
    [
        new(Arco, SoundRecipe.Effect(SoundEffects.Bow)),
        new(Pulo, SoundRecipe.Effect(SoundEffects.Jump)),
        new(Dano, SoundRecipe.Effect(SoundEffects.Hurt)),
        new(Acerto, SoundRecipe.Effect(SoundEffects.Tick)),
        new(Morte, SoundRecipe.Effect(SoundEffects.Pop)),
        new(Moeda, SoundRecipe.Effect(SoundEffects.Coin)),
        new(Bau, SoundRecipe.Effect(SoundEffects.Chest)),
        new(Item, SoundRecipe.Effect(SoundEffects.Item)),
        new(Teleporte, SoundRecipe.Effect(SoundEffects.Teleport)),
        new(Clique, SoundRecipe.Effect(SoundEffects.Click)),
        new(MecDano, SoundRecipe.Effect(MechRoar.Render)),
        new(Cometa, SoundRecipe.Effect(SoundEffects.Comet)),
        new(Gaiola, SoundRecipe.Effect(SoundEffects.Cage)),
        new(Dia, SoundRecipe.Music(DayTheme.Render)),
        new(Noite, SoundRecipe.Music(NightTheme.Render)),
        new(MechFight, SoundRecipe.Music(BossTheme.Render)),
        new(Menu, SoundRecipe.Music(MenuTheme.Render)),
    ];

    /// <summary>A bank of the game's sounds at <paramref name="sampleRate"/>, synthesized as they are first asked for.</summary>
    public static SoundBank Bank(int sampleRate = 44100) => new(Recipes, sampleRate);
}
