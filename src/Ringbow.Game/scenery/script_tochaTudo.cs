namespace Ringbow.Game;

/// <summary>A torch that burns only while the player faces the torch's own leg; it drops onto the ground and stays there.</summary>
public class script_tochaTudo : Component
{
    public SceneObject? player;
    public SceneObject? spr_tocha;
    public SceneObject? luz;

    protected override void OnStart()
    {
        player = World.Find(Templates.PlayerName);
        InvokeRepeating(nameof(TochaAtt), 0.1f, 1f);
    }

    public void TochaAtt()
    {
        if (player is null) return;
        bool acesa = SameFacing(Transform.EulerAngles, player.Transform.EulerAngles);
        spr_tocha?.SetActive(acesa);
        luz?.SetActive(acesa);
    }

    // Angles compared modulo 360, so 359.99999 and 0 are the same facing.
    private static bool SameFacing(Vector3 a, Vector3 b)
    {
        float x = AngleBetween(a.X, b.X), y = AngleBetween(a.Y, b.Y), z = AngleBetween(a.Z, b.Z);
        return x * x + y * y + z * z < 1e-10f;
    }

    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Chao) return;
        Land();
    }

    private void Land()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.UseGravity = false;
            rb.Constraints = Freeze.All;
        }
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
    }
}
