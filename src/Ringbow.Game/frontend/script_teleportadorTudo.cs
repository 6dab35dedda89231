namespace Ringbow.Game;

/// <summary>A teleporter: the scene it leads to, a light that pulses between 2 and 10, and a landing that fixes it in place.</summary>
public class script_teleportadorTudo : Component
{
    public string cenaProx = "";
    public bool plus;
    public SceneObject? luz;

    private const float LightStep = 0.5f;
    private const float LightMin = 2f;
    private const float LightMax = 10f;
    private const float LightInterval = 0.1f;

    protected override void OnStart() => Invoke(nameof(SetLuzIntensidade), LightInterval);

    /// <summary>One step of the pulse; dims first, turns at 2 and at 10.</summary>
    public void SetLuzIntensidade()
    {
        var light = luz?.GetComponent<Light2D>();
        if (light is not null) StepLight(light);
        Invoke(nameof(SetLuzIntensidade), LightInterval);
    }

    private void StepLight(Light2D light)
    {
        if (plus)
        {
            light.Intensity += LightStep;
            if (light.Intensity >= LightMax) plus = false;
        }
        else
        {
            light.Intensity -= LightStep;
            if (light.Intensity <= LightMin) plus = true;
        }
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Chao) return;
        Land();
    }

    // Landed: it stays where it is, and the player walks through it.
    private void Land()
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
