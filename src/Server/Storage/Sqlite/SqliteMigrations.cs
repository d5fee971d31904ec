namespace Yumlira.Server.Storage.Sqlite;

/// <summary>Schema steps for SQLite, applied in order at start; a step once shipped is never edited.</summary>
internal static class SqliteMigrations
{
    public static readonly string[] Steps =
    {
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            version INTEGER NOT NULL,
            fb_id TEXT NULL UNIQUE,
            state TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE devices (
            device_id TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id)
        );
        CREATE INDEX devices_player ON devices(player_id);
        CREATE TABLE link_visits (
            kind TEXT NOT NULL,
            target_id INTEGER NOT NULL,
            visitor TEXT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (kind, target_id, visitor, day)
        );
        CREATE TABLE invitations (
            inviter_id INTEGER NOT NULL,
            invitee_fb_id TEXT NOT NULL,
            ingredient_id INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            accepted_at INTEGER NULL,
            PRIMARY KEY (inviter_id, invitee_fb_id)
        );
        CREATE INDEX invitations_invitee ON invitations(invitee_fb_id);
        """,
        // Player ids start above 100: the client reads id 1 as "no player yet" and would never refresh its energy.
        """
        INSERT INTO sqlite_sequence (name, seq)
        SELECT 'players', 100 WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'players');
        UPDATE sqlite_sequence SET seq = 100 WHERE name = 'players' AND seq < 100;
        """,
        // The ledger of holdings changes, and the social identity service's accounts and sign-ins.
        """
        CREATE TABLE ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL,
            currency TEXT NOT NULL,
            delta INTEGER NOT NULL,
            reason TEXT NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX ledger_player ON ledger(player_id, at);
        CREATE TABLE social_accounts (
            user_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            first_linked_at INTEGER NULL
        );
        CREATE TABLE social_sign_ins (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES social_accounts(user_id),
            device_id TEXT NOT NULL UNIQUE,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX social_sign_ins_user ON social_sign_ins(user_id);
        """,
        // Where each device came from, when each sign-in was made, the devices each account trusts for sign-in,
        // what each account name looks like (filled in by the server for accounts made before), and friends.
        """
        CREATE TABLE social_friends (
            user_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            since INTEGER NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE TABLE social_friend_requests (
            from_id TEXT NOT NULL,
            to_id TEXT NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (from_id, to_id)
        );
        CREATE INDEX social_friend_requests_to ON social_friend_requests(to_id);
        ALTER TABLE social_accounts ADD COLUMN name_skeleton TEXT NULL;
        CREATE INDEX social_accounts_skeleton ON social_accounts(name_skeleton);
        ALTER TABLE devices ADD COLUMN added_at INTEGER NULL;
        ALTER TABLE devices ADD COLUMN linked_by TEXT NULL;
        ALTER TABLE social_sign_ins ADD COLUMN signed_in_at INTEGER NULL;
        CREATE TABLE social_known_devices (
            user_id TEXT NOT NULL,
            device_id TEXT NOT NULL,
            last_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, device_id)
        );
        """,
        // The operator console: operators, their signed-in sessions, and the ledger read newest first per player.
        """
        CREATE TABLE operators (
            name_key TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE operator_sessions (
            token_hash TEXT PRIMARY KEY,
            name_key TEXT NOT NULL REFERENCES operators(name_key),
            csrf_token TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX ledger_player_newest ON ledger(player_id, id);
        """,
        // The ledger is read by player, newest first by id (the console's pages, balances and currencies): the index on
        // (player_id, at) served none of those reads and cost every ledger row a second index entry.
        """
        DROP INDEX IF EXISTS ledger_player;
        """,
        // Ledger rows are appended with no index of their own; the writer files them by player in chunks (see
        // SqliteLedgerRollup), and up_to says how far it got. The rows already there are filed here at once.
        """
        CREATE TABLE ledger_by_player (
            player_id INTEGER NOT NULL,
            id INTEGER NOT NULL,
            currency TEXT NOT NULL,
            delta INTEGER NOT NULL,
            PRIMARY KEY (player_id, id)
        ) WITHOUT ROWID;
        INSERT INTO ledger_by_player (player_id, id, currency, delta) SELECT player_id, id, currency, delta FROM ledger ORDER BY player_id, id;
        CREATE TABLE ledger_rollup (up_to INTEGER NOT NULL);
        INSERT INTO ledger_rollup (up_to) SELECT COALESCE(MAX(id), 0) FROM ledger;
        DROP INDEX IF EXISTS ledger_player_newest;
        """,
    };
}
