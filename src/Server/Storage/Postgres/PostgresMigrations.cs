namespace Yumlira.Server.Storage.Postgres;

/// <summary>Schema steps for PostgreSQL, applied in order at start; a step once shipped is never edited.</summary>
internal static class PostgresMigrations
{
    public static readonly string[] Steps =
    {
        """
        CREATE TABLE players (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            version BIGINT NOT NULL,
            fb_id TEXT NULL UNIQUE,
            state TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE devices (
            device_id TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id)
        );
        CREATE INDEX devices_player ON devices(player_id);
        CREATE TABLE link_visits (
            kind TEXT NOT NULL,
            target_id BIGINT NOT NULL,
            visitor TEXT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (kind, target_id, visitor, day)
        );
        CREATE TABLE invitations (
            inviter_id BIGINT NOT NULL,
            invitee_fb_id TEXT NOT NULL,
            ingredient_id INT NOT NULL,
            created_at BIGINT NOT NULL,
            accepted_at BIGINT NULL,
            PRIMARY KEY (inviter_id, invitee_fb_id)
        );
        CREATE INDEX invitations_invitee ON invitations(invitee_fb_id);
        """,
        // Player ids start above 100: the client reads id 1 as "no player yet" and would never refresh its energy.
        """
        SELECT setval(pg_get_serial_sequence('players', 'id'), GREATEST(100, (SELECT COALESCE(MAX(id), 0) FROM players)));
        """,
        // The ledger of holdings changes, and the social identity service's accounts and sign-ins.
        """
        CREATE TABLE ledger (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL,
            currency TEXT NOT NULL,
            delta BIGINT NOT NULL,
            reason TEXT NOT NULL,
            at BIGINT NOT NULL
        );
        CREATE INDEX ledger_player ON ledger(player_id, at);
        CREATE TABLE social_accounts (
            user_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            first_linked_at BIGINT NULL
        );
        CREATE TABLE social_sign_ins (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES social_accounts(user_id),
            device_id TEXT NOT NULL UNIQUE,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX social_sign_ins_user ON social_sign_ins(user_id);
        """,
        // Where each device came from, when each sign-in was made, the devices each account trusts for sign-in,
        // what each account name looks like (filled in by the server for accounts made before), and friends.
        """
        CREATE TABLE social_friends (
            user_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            since BIGINT NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE TABLE social_friend_requests (
            from_id TEXT NOT NULL,
            to_id TEXT NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (from_id, to_id)
        );
        CREATE INDEX social_friend_requests_to ON social_friend_requests(to_id);
        ALTER TABLE social_accounts ADD COLUMN name_skeleton TEXT NULL;
        CREATE INDEX social_accounts_skeleton ON social_accounts(name_skeleton);
        ALTER TABLE devices ADD COLUMN added_at BIGINT NULL;
        ALTER TABLE devices ADD COLUMN linked_by TEXT NULL;
        ALTER TABLE social_sign_ins ADD COLUMN signed_in_at BIGINT NULL;
        CREATE TABLE social_known_devices (
            user_id TEXT NOT NULL,
            device_id TEXT NOT NULL,
            last_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, device_id)
        );
        """,
        // The operator console: operators, their signed-in sessions, and the ledger read newest first per player.
        """
        CREATE TABLE operators (
            name_key TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE operator_sessions (
            token_hash TEXT PRIMARY KEY,
            name_key TEXT NOT NULL REFERENCES operators(name_key),
            csrf_token TEXT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX ledger_player_newest ON ledger(player_id, id);
        """,
        // The ledger is read by player, newest first by id (the console's pages, balances and currencies): the index on
        // (player_id, at) served none of those reads and cost every ledger row a second index entry.
        """
        DROP INDEX IF EXISTS ledger_player;
        """,
        // The tables the SQLite writer files its ledger into by player. PostgreSQL keeps its index on (player_id, id)
        // instead, so they stay empty here and up_to stays 0: the console reads every row from the ledger itself.
        """
        CREATE TABLE ledger_by_player (
            player_id BIGINT NOT NULL,
            id BIGINT NOT NULL,
            currency TEXT NOT NULL,
            delta BIGINT NOT NULL,
            PRIMARY KEY (player_id, id)
        );
        CREATE TABLE ledger_rollup (up_to BIGINT NOT NULL);
        INSERT INTO ledger_rollup (up_to) VALUES (0);
        """,
    };
}
