namespace Pinfall.Tools.Tests.Levels;

// Components that carry only the class names the level checker looks for, until the game's own
// classes of these names are written. Once one lands, use it and delete its stand-in here
// (StandInsTests says when): two classes of one name make templates that name it plainly ambiguous.

public sealed class PinSlide : Behaviour;

public sealed class Gold : Behaviour;

public sealed class Bomb : Behaviour;

public sealed class Saw : Behaviour;

public sealed class Rope : Behaviour;
