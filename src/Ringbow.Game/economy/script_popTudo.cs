/*
 * Text or picture is set through the setters, the start step records the base scale and position
 * and schedules removal, and each frame recomputes the look from elapsed time.
 */
namespace Ringbow.Game;

/// <summary>A short feedback burst: plays its sound, grows, rises and fades, then goes.</summary>
public class script_popTudo : Component
{
    public WorldText? txt_pop;
    public SpriteRenderer? spr_pop;
    public float duracao = 0.6f;
    public float escalaFim = 1.8f;
    public float subida = 0.7f;

    private float _elapsed;
    private Vector3 _startScale;
    private Vector3 _startPosition;

    public void SetText(string texto)
    {
        if (txt_pop is not null) txt_pop.Text = texto;
    }

    public void SetSprite(string sprite)
    {
        if (spr_pop is not null) spr_pop.Sprite = sprite;
    }

    protected override void OnStart()
    {
        _startScale = Transform.LocalScale;
        _startPosition = Transform.Position;
        Transform.Find("sfx_pop")?.Object.GetComponent<AudioPlayer>()?.Play();
        // The delay is read once here, so changing duracao later alters the animation's pace but
        // not the removal time.
        World.Destroy(Object, duracao);
    }

    protected override void OnFrame()
    {
        _elapsed += World.FrameTime;
        float k = Math.Clamp(_elapsed / duracao, 0f, 1f);
        // Fast at first, then slowing: at k = 0.5 this gives 0.75, so with the defaults scale is
        // 1.6 times and rise 0.525.
        float sai = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = _startScale * (1f + (escalaFim - 1f) * sai);
        Transform.Position = _startPosition + new Vector3(0f, subida * sai, 0f);
        if (txt_pop is not null) txt_pop.Color = txt_pop.Color.WithAlpha(1f - k);
        if (spr_pop is not null) spr_pop.Color = spr_pop.Color.WithAlpha(1f - k);
    }
}
