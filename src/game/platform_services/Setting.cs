using Quellmarch.Engine.Core;

namespace Quellmarch.Game.PlatformServices;

/// <summary>Marks the menu's settings button; it has no behaviour of its own.</summary>
public class Setting : Behaviour;
