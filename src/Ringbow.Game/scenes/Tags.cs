namespace Ringbow.Game;

/// <summary>The tags the game finds objects by and tells them apart with.</summary>
public static class Tags
{
    /// <summary>Archers.</summary>
    public const string Player = "Player";
    /// <summary>Ground strips and platforms.</summary>
    public const string Chao = "Chao";
    /// <summary>Vines.</summary>
    public const string Cipo = "Cipo";
    /// <summary>Corner volumes of the ring.</summary>
    public const string Quina = "Quina";
    /// <summary>Camera rigs.</summary>
    public const string Cam = "Cam";
    /// <summary>Enemy spawn points.</summary>
    public const string Spawn = "Spawn";
    /// <summary>Chest spawn points.</summary>
    public const string SpawnBau = "SpawnBau";
    /// <summary>Small enemies.</summary>
    public const string Inimigo = "Inimigo";
    /// <summary>Chests.</summary>
    public const string Bau = "Bau";
    /// <summary>Items.</summary>
    public const string Item = "Item";
    public const string Teleportador = "Teleportador";
    /// <summary>The jaguar's cage.</summary>
    public const string Onca = "Onca";
    /// <summary>The truck, helicopter and tractor bosses.</summary>
    public const string Chefao = "Chefao";
    /// <summary>The mech boss.</summary>
    public const string Mec = "Mec";
    /// <summary>The tractor's shovel.</summary>
    public const string TratorPa = "TratorPa";
    /// <summary>The mech's comets.</summary>
    public const string Cometa = "Cometa";
    /// <summary>The walls of the helicopter's arena.</summary>
    public const string Limitador = "Limitador";
    /// <summary>The stars and birds of the mech level's sky.</summary>
    public const string Estrela = "Estrela";
    public const string Passaro = "Passaro";
    /// <summary>The base and the drag plane of the world-sprite stick.</summary>
    public const string JoystickTiroBaixo = "JoystickTiroBaixo";
    public const string JoyGambi = "JoyGambi";
}
