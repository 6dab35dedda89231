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

    /// <summary>Does nothing, by design.</summary>
    [RemoteCall]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a remote call runs on a component")]
    public void Cu() { }
}
