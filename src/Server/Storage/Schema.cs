/*
 * Holds the base SQLite schema as one script, which Upgrade executes on a database that is not
 * PostgreSQL, inside its transaction and before the numbered steps. Upgrade runs it again on a
 * database that already has these tables, so each statement has to be harmless when repeated.
 * Rules that must survive a mistake in the calling code are put into the tables themselves: a
 * write that breaks one fails, and the exception rolls back its work. The meta table also carries
 * the schema version and the title's start, which Upgrade and TitleClock read back.
 */
namespace VornBlast.Server.Storage;

/// <summary>The whole schema. Balances can never go negative (CHECK), the ledger is
/// append-only (triggers), and every one-time reward has a unique claim key.</summary>
internal static class Schema
{
    /// <summary>
    /// IF NOT EXISTS skips a table that is already there, so a column added here reaches new
    /// databases only; existing ones need a numbered step. Keys double as rules: a second claims
    /// row with the same player and claim_key is refused, and stat_values' primary key is the
    /// conflict target of the score upsert. The stat_rank index follows the leaderboard's sort
    /// order, so change the two together. Its updated column is TEXT and compares as text, so ties
    /// rank by time only while the stored format sorts chronologically. A balance of 5 cannot be
    /// charged 6, because the CHECK rejects -1.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS meta(
            key TEXT PRIMARY KEY, value TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS players(
            id TEXT PRIMARY KEY,
            custom_id TEXT NOT NULL UNIQUE,
            display_name TEXT,
            display_name_key TEXT UNIQUE,
            created TEXT NOT NULL,
            last_login TEXT,
            high_score INTEGER NOT NULL DEFAULT 0);

        CREATE TABLE IF NOT EXISTS sessions(
            ticket_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created TEXT NOT NULL,
            expires TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_expires ON sessions(expires);

        CREATE TABLE IF NOT EXISTS balances(
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK(amount >= 0),
            PRIMARY KEY(player_id, currency));

        CREATE TABLE IF NOT EXISTS ledger(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            delta INTEGER NOT NULL CHECK(delta <> 0),
            balance_after INTEGER NOT NULL CHECK(balance_after >= 0),
            reason TEXT NOT NULL,
            detail TEXT,
            at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS ledger_player ON ledger(player_id, currency);
        CREATE TRIGGER IF NOT EXISTS ledger_no_update BEFORE UPDATE ON ledger
            BEGIN SELECT RAISE(ABORT, 'ledger is append-only'); END;
        CREATE TRIGGER IF NOT EXISTS ledger_no_delete BEFORE DELETE ON ledger
            BEGIN SELECT RAISE(ABORT, 'ledger is append-only'); END;
        -- INSERT OR REPLACE deletes the old row without firing the delete trigger.
        CREATE TRIGGER IF NOT EXISTS ledger_no_replace BEFORE INSERT ON ledger
            WHEN EXISTS (SELECT 1 FROM ledger WHERE id = NEW.id)
            BEGIN SELECT RAISE(ABORT, 'ledger is append-only'); END;

        CREATE TABLE IF NOT EXISTS claims(
            player_id TEXT NOT NULL REFERENCES players(id),
            claim_key TEXT NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY(player_id, claim_key));

        CREATE TABLE IF NOT EXISTS redeemed_days(
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            day TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK(amount >= 0));

        CREATE TABLE IF NOT EXISTS payouts(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            channel TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK(amount > 0),
            destination TEXT NOT NULL,
            at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS payouts_player ON payouts(player_id, channel, currency, at);
        CREATE INDEX IF NOT EXISTS payouts_payee ON payouts(destination COLLATE NOCASE, channel, currency, at);

        CREATE TABLE IF NOT EXISTS zbd_links(
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            zbd_user_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            linked_at TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS enrolments(
            player_id TEXT NOT NULL REFERENCES players(id),
            period TEXT NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY(player_id, period));

        -- One row per closed tournament period, winner or not: the key that makes a prize once.
        CREATE TABLE IF NOT EXISTS tournament_prizes(
            period TEXT PRIMARY KEY,
            player_id TEXT REFERENCES players(id),
            score INTEGER,
            amount INTEGER NOT NULL CHECK(amount >= 0),
            at TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS stat_values(
            statistic TEXT NOT NULL,
            version INTEGER NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY(statistic, version, player_id));
        CREATE INDEX IF NOT EXISTS stat_rank ON stat_values(statistic, version, value DESC, updated, player_id);

        CREATE TABLE IF NOT EXISTS items(
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            item_id TEXT NOT NULL,
            item_class TEXT,
            display_name TEXT,
            annotation TEXT,
            catalog_version TEXT,
            unit_price INTEGER NOT NULL DEFAULT 0,
            purchase_date TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS items_player ON items(player_id);

        CREATE TABLE IF NOT EXISTS referrals(
            redeemer_id TEXT PRIMARY KEY REFERENCES players(id),
            referrer_id TEXT NOT NULL REFERENCES players(id),
            at TEXT NOT NULL,
            CHECK(redeemer_id <> referrer_id));

        CREATE TABLE IF NOT EXISTS zbd_accounts(
            id TEXT PRIMARY KEY,
            gamertag TEXT NOT NULL UNIQUE COLLATE NOCASE,
            email TEXT NOT NULL,
            created TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS zbd_codes(
            code_hash BLOB PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            challenge TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES zbd_accounts(id),
            expires TEXT NOT NULL,
            used INTEGER NOT NULL DEFAULT 0);

        CREATE TABLE IF NOT EXISTS zbd_tokens(
            token_hash BLOB PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES zbd_accounts(id),
            client_id TEXT NOT NULL,
            expires TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS wallet_tokens(
            token_hash BLOB PRIMARY KEY,
            email TEXT NOT NULL,
            expires TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS level_runs(
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            level INTEGER NOT NULL CHECK(level >= 1),
            tournament INTEGER NOT NULL DEFAULT 0 CHECK(tournament IN (0, 1)),
            started TEXT NOT NULL,
            ended TEXT,
            credited INTEGER NOT NULL DEFAULT 0 CHECK(credited IN (0, 1)),
            score INTEGER);
        CREATE INDEX IF NOT EXISTS level_runs_open ON level_runs(player_id, ended);

        CREATE TABLE IF NOT EXISTS rtdb(
            path TEXT PRIMARY KEY,
            json TEXT NOT NULL,
            updated TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS wheel_spins(
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            piece INTEGER NOT NULL CHECK(piece BETWEEN 0 AND 7),
            kind TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK(amount > 0),
            drawn TEXT NOT NULL,
            settled TEXT);
        CREATE INDEX IF NOT EXISTS wheel_spins_held ON wheel_spins(player_id, settled);
        """;
}
