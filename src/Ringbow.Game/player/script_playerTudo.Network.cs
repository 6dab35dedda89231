namespace Ringbow.Game;

// The archer online: what the owner's copy streams, how the other computer's copy follows it, and the director's call.
public partial class script_playerTudo
{
    // What the owner's copy streams for the other computer's copy: walking, facing and the bow's angle.
    private const byte StateRunning = 1;
    private const byte StateLeft = 2;

    /// <summary>The other player's archer is tinted, so the two tell apart at a glance.</summary>
    public static readonly Rgba OtherTint = Rgba.FromBytes(120, 165, 255);

    /// <summary>
    /// The other computer's archer follows its owner's stream: physics leaves it where the stream puts
    /// it, it pushes nobody, and it is tinted.
    /// </summary>
    private void PrepareCopy()
    {
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var corpo = GetComponent<CapsuleCollider>();
        if (corpo is not null) corpo.IsTrigger = true;
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = OtherTint;
        GreetPartner();
    }

    private void PublishState(bool correndo)
    {
        view.StateFlags = (byte)((correndo ? StateRunning : 0) | (Transform.LocalScale.X < 0f ? StateLeft : 0));
        view.StateValue = _aim;
    }

    // The pose comes from the stream; here the walk, the facing and the bow follow the owner's.
    private void ShowCopy()
    {
        byte f = view.StateFlags;
        animator.SetBool("_run", (f & StateRunning) != 0);
        Vector3 s = Transform.LocalScale;
        float x = (f & StateLeft) != 0 ? -escalaXIni : escalaXIni;
        if (s.X != x) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(view.StateValue, Vector3.UnitZ);
    }

    /// <summary>The most health an archer can have: seven slots of 99 health items on the base come to 7,030.</summary>
    public const float MostHealth = 10_000f;

    /// <summary>This computer's archer tells the other computer its health and coins at most this often, and only on a change.</summary>
    public const double TellEvery = 0.1;

    // What this computer's archer last told, and when; told again on a change, or when the partner's archer appears.
    private (float Vida, float Max, int Dinheiro) _told = (float.NaN, 0f, 0);
    private double _toldAt = double.NegativeInfinity;
    private bool _tellAgain;

    // On the other computer's archer: it has heard from its owner, and how the owner's run ended.
    private bool _heardOwner;
    internal RunEnd fim;

    /// <summary>True on the other computer's archer once its owner has told its health and coins.</summary>
    public bool HeardFromOwner => _heardOwner;

    /// <summary>On the other computer's archer: how its owner's run ended, as the owner told it.</summary>
    public RunEnd OwnerRunEnd => fim;

    // A copy of the partner's archer has just appeared here: this computer's archer tells it how it stands.
    private void GreetPartner()
    {
        foreach (var o in World.FindAllWithTag(Tags.Player))
            if (o.GetComponent<script_playerTudo>() is { } p && p != this && p.view.IsMine) p._tellAgain = true;
    }

    /// <summary>
    /// Online, this computer's archer tells the other computer its health, maximum and coins when they
    /// changed (at most every <see cref="TellEvery"/> seconds), or at once with <paramref name="now"/>
    /// and how its run ended.
    /// </summary>
    private void TellPartner(RunEnd how = RunEnd.Playing, bool now = false)
    {
        if (!online || !IsMine) return;
        var estado = (Math.Clamp(vidaAtual, 0f, MaxHealth), MaxHealth, Math.Max(dinheiro, 0));
        if (!now && (estado == _told && !_tellAgain || World.Time - _toldAt < TellEvery)) return;
        _told = estado;
        _toldAt = World.Time;
        _tellAgain = false;
        view.Rpc(nameof(PlayerStatusSetOn), RpcTarget.All, estado.Item1, estado.Item2, estado.Item3, (int)how);
    }

    /// <summary>
    /// The owner's word on its archer: health, maximum, coins and how its run ended. Only the archer's
    /// owner may say it, with finite values in range (health 0 to the maximum, a maximum above 0 up to
    /// <see cref="MostHealth"/>, coins not below 0); anything else is refused. The owner's own copy
    /// already holds the values.
    /// </summary>
    [RemoteCall]
    public bool PlayerStatusSetOn(float _vida, float _vidaMax, int _dinheiro, int _fim)
    {
        if (!view.CallFromOwner || !float.IsFinite(_vida) || !float.IsFinite(_vidaMax) || _vidaMax <= 0f || _vidaMax > MostHealth
            || _vida < 0f || _vida > _vidaMax || _dinheiro < 0 || _fim is < (int)RunEnd.Playing or > (int)RunEnd.FellOff) return false;
        if (IsMine) return true;
        vidaAtual = _vida;
        vidaMaxExtra = _vidaMax - vidaMaxBase;
        dinheiro = _dinheiro;
        fim = (RunEnd)_fim;
        _heardOwner = true;
        return true;
    }

    /// <summary>Does nothing, by design.</summary>
    [RemoteCall]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a remote call runs on a component")]
    public void Cu() { }
}
