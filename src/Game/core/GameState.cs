using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The game's own part of a game session: the player state and the live screen controllers, each
/// reached by its class-wide <c>current</c>, plus the quick ways into the catalogues kept beside
/// them. Made on first use in a session, so every game (every test) starts from a fresh one.
/// </summary>
public sealed class GameState
{
    public readonly PlayerState Player = new();

    // The screen controllers, each set when its view is created.
    public AppController appController;
    public RemoteProvider remoteProvider;
    public CookbookController cookbookController;
    public MachineSlotController machineSlotController;
    public CommandsController commandsController;
    public ChallengesController challengesController;
    public UpgradesController upgradesController;
    public ShopController shopController;
    public Shop2Controller shop2Controller;
    public SettingsController settingsController;
    public ConfettiController confettiController;
    public AppFacebook appFacebook;

    internal readonly CollectionIndex collectionIndex = new();
    internal readonly DecodedPictures decodedPictures = new();

    /// <summary>The game state of the session in force; throws where no game runs.</summary>
    public static GameState Current
    {
        get
        {
            var session = GameSession.Running;
            return session.Game as GameState ?? Start(session);
        }
    }

    static GameState Start(GameSession session)
    {
        var state = new GameState();
        session.Game = state;
        return state;
    }
}
