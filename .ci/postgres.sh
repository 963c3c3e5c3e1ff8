#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster on loopback for the classroom server's tests and exports
# WONDERTRAIL_TEST_PG (an Npgsql connection string). Meant to be sourced: `. .ci/postgres.sh`.
# Installs Debian's postgresql when it is missing. `wondertrail_pg_stop` stops the cluster and removes it.
# The tests run it with fsync off (fast, nothing to keep); WONDERTRAIL_PG_FSYNC=on starts it durable, for benchmarks.

wondertrail_pg_start() {
    local bin dir port password run
    if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
        apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null || return 1
    fi
    bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)

    dir=$(mktemp -d /tmp/wondertrail-pg.XXXXXX) || return 1
    password=$(head -c 18 /dev/urandom | base64 | tr -d '+/=')
    printf '%s\n' "$password" > "$dir/pwfile"

    # the server refuses to run as root: run it as the packaged postgres user then.
    if [ "$(id -u)" = 0 ]; then
        chown -R postgres:postgres "$dir"
        run() { runuser -u postgres -- "$@"; }
    else
        run() { "$@"; }
    fi

    port=55432
    while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done

    run "$bin/initdb" -D "$dir/data" -U wondertrail --pwfile="$dir/pwfile" -A scram-sha-256 -E UTF8 >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log"; return 1; }
    rm -f "$dir/pwfile"
    run "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=${WONDERTRAIL_PG_FSYNC:-off} -c max_connections=300" start >/dev/null || { cat "$dir/server.log"; return 1; }

    WONDERTRAIL_PG_DIR="$dir"
    WONDERTRAIL_PG_BIN="$bin"
    export WONDERTRAIL_TEST_PG="Host=127.0.0.1;Port=$port;Username=wondertrail;Password=$password;Database=postgres;Maximum Pool Size=150"
    unset -f run
}

wondertrail_pg_stop() {
    [ -n "$WONDERTRAIL_PG_DIR" ] || return 0
    if [ "$(id -u)" = 0 ]; then
        runuser -u postgres -- "$WONDERTRAIL_PG_BIN/pg_ctl" -D "$WONDERTRAIL_PG_DIR/data" -m fast stop >/dev/null
    else
        "$WONDERTRAIL_PG_BIN/pg_ctl" -D "$WONDERTRAIL_PG_DIR/data" -m fast stop >/dev/null
    fi
    rm -rf "$WONDERTRAIL_PG_DIR"
    unset WONDERTRAIL_PG_DIR WONDERTRAIL_TEST_PG
}

wondertrail_pg_start || echo "postgres.sh: could not start PostgreSQL; the PostgreSQL tests will fail under CI" >&2
