namespace MiniGameSystem.MicroGames;

/// <summary>The starting point of a new micro game: every hook is empty and the defaults are the base's.</summary>
public class MicroGameTemplate : MicroGameManager
{
}
