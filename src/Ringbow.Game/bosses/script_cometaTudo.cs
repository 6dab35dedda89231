namespace Ringbow.Game;

/// <summary>A comet of the mech: falls, hurts the player it touches, breaks on the ground, and is gone after 5 s anyway.</summary>
public class script_cometaTudo : Component
{
    protected override void OnStart()
    {
        GetComponent<AudioPlayer>()?.Play();
        World.Destroy(Object, 5f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Object.DestroyRequested) return;
        if (other.Object.Tag == Tags.Player)
        {
            other.Object.GetComponent<script_playerTudo>()?.DanoTomar(World.Random.Range(15, 25));
            World.Destroy(Object);
        }
        if (other.Object.Tag == Tags.Chao) World.Destroy(Object);
    }
}
