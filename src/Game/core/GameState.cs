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
    public AppController appController = null!;
    public RemoteProvider remoteProvider = null!;
    public CookbookController cookbookController = null!;
    public MachineSlotController machineSlotController = null!;
    public CommandsController commandsController = null!;
    public ChallengesController challengesController = null!;
    public UpgradesController upgradesController = null!;
    public ShopController shopController = null!;
    public Shop2Controller shop2Controller = null!;
    public SettingsController settingsController = null!;
    public ConfettiController confettiController = null!;
    public AppFacebook appFacebook = null!;
    /// <summary>The sound, when the scene has one (a game without it is silent).</summary>
    public SoundDirector? soundDirector;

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
