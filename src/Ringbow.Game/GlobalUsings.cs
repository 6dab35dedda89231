global using System.Numerics;
global using Ringbow.Platform;
global using Ringbow.Platform.Maths;
global using Ringbow.Platform.Physics;
global using Ringbow.Platform.Rendering;
global using Ringbow.Platform.UI;
global using Ringbow.Platform.Network;
global using Ringbow.Platform.Audio;
