namespace Ringbow.Game;

// The archer's health: hits, regeneration, the health text and bar, and death.
public partial class script_playerTudo
{
    /// <summary>How long a hit flashes the archer's sprite.</summary>
    public const double HitFlash = 0.12;

    /// <summary>The hardest an enemy hits: a drone's dive, 5 to 19.</summary>
    public const int MaxEnemyHit = 19;

    public float MaxHealth => vidaMaxBase + vidaMaxExtra;

    public void DanoTomar(int dano)
    {
        vidaAtual -= dano;
        // Only this computer's own archer dying ends its level; online that also leaves the room.
        if (vidaAtual <= 0f && IsMine) EndRun(RunEnd.Fell);
        VidaTextAtt();
        FeelHit("sfx_dano");
    }

    // A hit shows as a short flash and a thud; it changes nothing else.
    private void FeelHit(string som)
    {
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.FlashUntil = World.Time + HitFlash;
        Transform.Find(som)?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    /// <summary>
    /// An enemy's hit on this archer. Online an enemy's owner decides its hits: on another computer's
    /// archer it tells that computer, whose own archer takes it there.
    /// </summary>
    public void TakeEnemyHit(int dano)
    {
        if (IsMine) DanoTomar(dano);
        else view.Rpc(nameof(DanoTomarOn), RpcTarget.All, dano);
    }

    /// <summary>A hit an enemy on another computer dealt this computer's own archer; more than any enemy deals is refused.</summary>
    [RemoteCall]
    public bool DanoTomarOn(int _dano)
    {
        if (_dano < 1 || _dano > MaxEnemyHit) return false;
        if (IsMine) DanoTomar(_dano);
        return true;
    }

    public void VidaRegenerar()
    {
        // The other computer's archer shows the health its owner tells.
        if (online && !IsMine) return;
        if (vidaAtual < MaxHealth) vidaAtual = MathF.Min(vidaAtual + vidaRegenCoef, MaxHealth);
        VidaTextAtt();
    }

    public void VidaTextAtt()
    {
        if (!IsMine) return;
        txt_vida.SetText($"{HealthNumbers.Current(vidaAtual)}/{HealthNumbers.Max(MaxHealth)}");
        VidaBarraAtt();
    }

    public void VidaBarraAtt()
    {
        var s = img_vidaBarraFrente.Transform.LocalScale;
        img_vidaBarraFrente.Transform.LocalScale = new Vector3(vidaBarraEscalaXIni * vidaAtual / MaxHealth, s.Y, s.Z);
    }
}
