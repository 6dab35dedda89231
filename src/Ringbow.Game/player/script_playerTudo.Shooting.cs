namespace Ringbow.Game;

// The archer's shots: the cooldown, the damage and critical rolls, the arrow's flight and the burst.
public partial class script_playerTudo
{
    /// <summary>The shortest cooldown, however many cooldown items the archer holds: one frame.</summary>
    public const float ShotCooldownMin = 1f / 60f;

    public float ShotCooldown => MathF.Max(tiroCDBase - tiroCDReducao, ShotCooldownMin);

    private bool FireStickPulled => Vector3.Distance(joyTiroBaixo.Transform.Position, joyTiroCima.Transform.Position) > DeadZone;

    public void TiroCriar()
    {
        if (tiroPode)
        {
            tiroPode = false;
            Invoke(nameof(TiroReset), ShotCooldown);
        }
        int rolagem = World.Random.Range(1, 3);
        int r = World.Random.Range(1, 100);
        bool critico = tiroCriticoChance <= 0 ? r == 1 : r <= tiroCriticoChance;

        var tiro = NewArrow(tiroOrigin.Transform.Position);
        if (tiro is null) return;

        float a = StickAngle(joyTiroBaixo.Transform.Position, joyTiroCima.Transform.Position);
        tiro.Transform.Rotation = MathX.AngleAxis(a, Vector3.UnitZ);
        // On a side leg the arrow's flight plane turns with the leg.
        if (Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && !leg.AlongX)
        {
            var e = tiro.Transform.EulerAngles;
            tiro.Transform.EulerAngles = new Vector3(e.X, e.Y - 90f, e.Z);
        }
        tiro.Require<Rigidbody>().Velocity = tiro.Transform.Right * tiroForcaLancamento;

        var script = tiro.Require<script_tiroTudo>();
        script.dano = (critico ? tiroDanoBase * 2 : tiroDanoBase) + tiroDanoExtra + rolagem;
        script.critico = critico;
        script.dono = Object;

        GetComponent<AudioPlayer>()?.Play();

        if (tiroExtraQuantAtual >= 1)
        {
            tiroExtraQuantAtual--;
            Invoke(nameof(BurstShot), World.Random.Range(0.3f, 0.5f));
        }
    }

    /// <summary>The next arrow of a burst, while the fire stick is still held; a released stick ends the burst.</summary>
    public void BurstShot()
    {
        if (FireStickPulled) TiroCriar();
    }

    private SceneObject? NewArrow(Vector3 onde)
    {
        if (prefab_obj_tiro is null) return null;
        if (!online) return World.Instantiate(prefab_obj_tiro, onde, Quaternion.Identity);
        var tiro = World.Network.Spawn(World, prefab_obj_tiro.Name, onde, Quaternion.Identity);
        tiro?.GetComponent<NetworkView>()?.Rpc(nameof(script_tiroTudo.DonoSet), RpcTarget.All, PlayerIds.Of(Object));
        return tiro;
    }

    public void TiroReset()
    {
        tiroPode = true;
        tiroExtraQuantAtual = tiroExtraQuantMax;
    }
}
