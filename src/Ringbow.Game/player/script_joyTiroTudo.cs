namespace Ringbow.Game;

/// <summary>The fire-stick twin of the world-sprite stick; it has no behaviour.</summary>
public class script_joyTiroTudo : Component
{
    public ObjectTemplate? prefab_obj_tiro;
    public bool clicado;
    public SceneObject? spr_joyTiroBaixo;
    public SceneObject? spr_joyTiroCima;
    public SceneObject? obj_player;
}
