/*
 * Keeps the tractor's shovel cycling through two methods that each set the animator's "_sobe" flag
 * and schedule the other, while damage goes to a BossHealth that works on this component's fields
 * and calls Die.
 */
namespace Ringbow.Game;

/// <summary>The tractor: stands still and raises and lowers its shovel every 3 s; the shovel throws arrows back.</summary>
public class script_chefaoTratorTudo : Component, IBossHealthFields
{
    public SceneObject? obj_player;
    public float vidaMax;
    public float vidaAtual;
    public SceneObject? img_vidaBarraFrente;
    public UiText? txt_vida;
    public float img_vidaBarraFrenteEscalaXIni;
    public SceneObject? obj_pa;

    private readonly BossHealth health;

    public script_chefaoTratorTudo() => health = BossHealth.For(this, onDeath: Die);

    protected override void OnStart()
    {
        obj_player = World.FindWithTag(Tags.Player);
        health.Fill(1000f);
        // Starts the loop: up at 3 s, down at 6 s, up again at 9 s.
        Invoke(nameof(Subir), 3f);
    }

    protected override void OnFrame() { }

    public void Subir()
    {
        Animator()?.SetBool("_sobe", true);
        Invoke(nameof(Descer), 3f);
    }

    public void Descer()
    {
        Animator()?.SetBool("_sobe", false);
        Invoke(nameof(Subir), 3f);
    }

    public void DanoTomar(int _dano, bool _online) => health.Take(_dano, _online);

    /// <summary>
    /// The three numbers go by reference, so a change made through the result lands in these public
    /// fields.
    /// </summary>
    BossHealthFields IBossHealthFields.Health => new(ref vidaMax, ref vidaAtual, ref img_vidaBarraFrenteEscalaXIni, img_vidaBarraFrente, txt_vida);

    // Offline the archer gets the thunder.
    private void Die(bool online) => BossHealth.Bless(online, obj_player, static p => p.bencaoTrovao = true);

    /// <summary>
    /// Null without a shovel or animator; callers then skip the flag but still schedule the next
    /// move.
    /// </summary>
    private SpriteAnimator? Animator() => obj_pa?.GetComponent<SpriteAnimator>();
}
