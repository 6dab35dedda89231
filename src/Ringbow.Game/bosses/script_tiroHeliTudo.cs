namespace Ringbow.Game;

/// <summary>The helicopter's missile: flies 5 s and hurts every player it passes through, each time it enters.</summary>
public class script_tiroHeliTudo : Component
{
    protected override void OnStart() => World.Destroy(Object, 5f);

    protected override void OnFrame() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        other.Object.GetComponent<script_playerTudo>()?.DanoTomar(World.Random.Range(15, 25));
    }
}
