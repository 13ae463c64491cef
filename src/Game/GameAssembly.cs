namespace Hearthwood.Game;
/// <summary>Marks the game assembly for content loading and tests.</summary>
public static class GameAssembly { }
