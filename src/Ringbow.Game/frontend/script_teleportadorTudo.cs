namespace Ringbow.Game;

/// <summary>A teleporter: the scene it leads to, a light that pulses between 2 and 10, and a landing that fixes it in place.</summary>
public class script_teleportadorTudo : Component
{
    public string cenaProx = "";
    public bool plus;
    public SceneObject? luz;

    private const float LuzPasso = 0.5f;
    private const float LuzMin = 2f;
    private const float LuzMax = 10f;
    private const float LuzIntervalo = 0.1f;

    protected override void OnStart() => Invoke(nameof(SetLuzIntensidade), LuzIntervalo);

    /// <summary>One step of the pulse; dims first, turns at 2 and at 10.</summary>
    public void SetLuzIntensidade()
    {
        var light = luz?.GetComponent<Light2D>();
        if (light is not null) LuzPassar(light);
        Invoke(nameof(SetLuzIntensidade), LuzIntervalo);
    }

    private void LuzPassar(Light2D light)
    {
        if (plus)
        {
            light.Intensity += LuzPasso;
            if (light.Intensity >= LuzMax) plus = false;
        }
        else
        {
            light.Intensity -= LuzPasso;
            if (light.Intensity <= LuzMin) plus = true;
        }
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag != "Chao") return;
        Pousar();
    }

    // Landed: it stays where it is, and the player walks through it.
    private void Pousar()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.Constraints = Freeze.All;
            rb.UseGravity = false;
        }
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
    }
}
