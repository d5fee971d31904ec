#!/usr/bin/env python3
"""Figures of the server under a few hosts' attack, on loopback, printed for the notes.

1. Idle connections up to the connection cap from 18 addresses, then from 200, held by an attacker that
   reconnects whatever the server closes, while /health is asked from a new address every 250 ms.
2. "/cookbook" p50/p99 of playing devices at rest, then during 600 social sign-ups from 600 addresses.
3. New players: 1,000 "/init" calls with new device ids from 1,000 addresses.
4. With --only devices: 300,000 signed requests from device ids never seen, the server's memory before and after.
Everything stays on loopback (127.0.0.0/8 is all local), bounded in count and time.
"""
import argparse, hashlib, http.client, json, multiprocessing, os, random, select, socket, statistics, string, sys, threading, time
import urllib.parse

sys.path.insert(0, os.path.dirname(__file__))
from probe import init_form, rss_mb, sign, socket_count  # noqa: E402


def address(block, i):
    """The i-th address of a /16 block of loopback, skipping .0 and .255."""
    return f"127.{block}.{i // 250}.{i % 250 + 1}"


def health_once(port, source):
    started = time.perf_counter()
    try:
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=5, source_address=(source, 0))
        conn.request("GET", "/health")
        response = conn.getresponse()
        body = response.read()
        conn.close()
        if response.status != 200:
            return None, f"status {response.status}"
        return (time.perf_counter() - started) * 1000, json.loads(body)
    except (OSError, ValueError) as error:
        return None, f"{type(error).__name__} after {(time.perf_counter() - started) * 1000:.0f} ms"


def counts(port):
    """The server's refusal counts, asked until it answers (from a held-back address of its own)."""
    for attempt in range(200):
        ms, body = health_once(port, f"127.0.8.{attempt % 250 + 1}")
        if ms is not None:
            return body.get("refused", {})
        time.sleep(0.05)
    return {}


def hold_reconnecting(args):
    """Child: keeps `count` idle connections open from `sources`, opening a new one for each the server closes."""
    port, sources, count, ready, release, result = args
    poller = select.poll()
    open_sockets = {}

    def connect(source):
        s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        s.setsockopt(socket.SOL_SOCKET, socket.SO_LINGER, b"\x01\x00\x00\x00\x00\x00\x00\x00")  # close at once, no TIME_WAIT
        s.bind((source, 0))
        s.setblocking(False)
        s.connect_ex(("127.0.0.1", port))
        poller.register(s, select.POLLIN | select.POLLERR | select.POLLHUP)
        open_sockets[s.fileno()] = (s, source)

    for i in range(count):
        connect(sources[i % len(sources)])
        if i % 200 == 199:
            time.sleep(0.02)  # paced, so the listen backlog does not overflow
    ready.set()
    reconnects = 0
    while not release.is_set():
        burst = 0
        for fd, _ in poller.poll(100):
            s, source = open_sockets.pop(fd)
            poller.unregister(fd)
            s.close()
            connect(source)
            reconnects += 1
            burst += 1
        if burst > 300:
            time.sleep(0.05)  # a fast attacker, but one that leaves the shared machine some air
    result.put(reconnects)
    for s, _ in open_sockets.values():
        s.close()


def idle_flood(port, pid, hosts, per_host, seconds, processes=4):
    sources = [address(1, i) for i in range(hosts)]
    total = hosts * per_host
    ctx = multiprocessing.get_context("fork")
    release, results = ctx.Event(), ctx.Queue()
    readies, children = [], []
    for p in range(processes):
        ready = ctx.Event()
        mine = sources[p::processes]
        child = ctx.Process(target=hold_reconnecting, args=((port, mine, per_host * len(mine), ready, release, results),))
        child.start()
        readies.append(ready)
        children.append(child)
    for ready in readies:
        ready.wait(180)
    time.sleep(2)
    before = counts(port)
    times, held, failures = [], [], []
    started = time.time()
    n = 0
    while time.time() - started < seconds:
        ms, why = health_once(port, address(9, n))  # a host never seen before, every time
        times.append(ms)
        if ms is None:
            failures.append(why)
        held.append(socket_count(pid))
        n += 1
        time.sleep(0.25)
    rss = rss_mb(pid)
    after = counts(port)
    release.set()
    reconnects = sum(results.get(timeout=60) for _ in children)
    for child in children:
        child.join(60)
    time.sleep(10)
    rss_after = rss_mb(pid)
    answered = sorted(t for t in times if t is not None)
    refused = {k: after.get(k, 0) - before.get(k, 0)
               for k in ("closedToMakeRoom", "serverFull", "tooManyConnections")}
    print(f"idle connections from {hosts} addresses ({per_host:,} each, {total:,} in all), held {seconds} s by an attacker "
          f"that reconnected {reconnects:,} times:")
    print(f"  server sockets while held: median {statistics.median(held):,.0f}, most {max(held):,}; resident memory {rss:.0f} MB, {rss_after:.0f} MB 10 s after")
    if answered:
        p99 = answered[min(len(answered) - 1, int(len(answered) * 0.99))]
        print(f"  /health from {len(times)} new addresses, one every 250 ms: {len(answered)}/{len(times)} answered, "
              f"median {statistics.median(answered):.1f} ms, p99 {p99:.1f} ms, max {answered[-1]:.1f} ms"
              + (f"; failed: {', '.join(failures)}" if failures else ""))
    else:
        print(f"  /health from {len(times)} new addresses: none answered")
    print(f"  meanwhile the server closed {refused['closedToMakeRoom']:,} silent connections to make room, refused "
          f"{refused['serverFull']:,} at its cap and {refused['tooManyConnections']:,} past the per-address limit")


def signed(path_fields, device, pass_phrase):
    fields = [("deviceId", device)] + path_fields
    fields.append(("vh", sign([v for _, v in fields], pass_phrase)))
    return urllib.parse.urlencode(fields)


def post(conn, path, body, headers=None):
    started = time.perf_counter()
    conn.request("POST", path, body, {"Content-Type": "application/x-www-form-urlencoded", **(headers or {})})
    response = conn.getresponse()
    response.read()
    return response.status, (time.perf_counter() - started) * 1000


def make_players(port, pass_phrase, count):
    devices = []
    for i in range(count):
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10, source_address=(address(5, i), 0))
        device = f"figures-player-{i:04d}"
        status, _ = post(conn, "/api/init", init_form(device, pass_phrase))
        conn.close()
        if status == 200:
            devices.append(device)
    return devices


def cookbook_load(port, pass_phrase, devices, stop, latencies, statuses, threads=8):
    def worker(k):
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
        mine = devices[k::threads]
        i = 0
        while not stop.is_set():
            device = mine[i % len(mine)]
            i += 1
            try:
                status, ms = post(conn, "/api/cookbook", signed([], device, pass_phrase))
            except OSError:
                conn.close()
                conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
                status, ms = 0, None
            statuses[status] = statuses.get(status, 0) + 1
            if status == 200:
                latencies.append(ms)
            time.sleep(0.002)  # a few hundred requests a second in all: players, not a benchmark
    pool = [threading.Thread(target=worker, args=(k,)) for k in range(threads)]
    for t in pool:
        t.start()
    return pool


def percentiles(values):
    ordered = sorted(values)
    if not ordered:
        return "no answers"
    return (f"{len(ordered):,} answers, p50 {ordered[len(ordered) // 2]:.1f} ms, "
            f"p99 {ordered[min(len(ordered) - 1, int(len(ordered) * 0.99))]:.1f} ms, max {ordered[-1]:.1f} ms")


def sign_up(port, i):
    conn = http.client.HTTPConnection("127.0.0.1", port, timeout=30, source_address=(address(6, i), 0))
    password = "".join(random.Random(i).choices(string.ascii_letters + string.digits, k=14)) + "-Pepper"
    body = urllib.parse.urlencode([("name", f"Cook {i:04d}x"), ("password", password), ("deviceId", f"figures-signup-{i:04d}")])
    try:
        conn.request("POST", "/social/signin", body, {"Content-Type": "application/x-www-form-urlencoded"})
        response = conn.getresponse()
        reply = response.read()
        status = response.status
        reason = "made" if status == 200 else f"{status} {json.loads(reply).get('error', '?')}"
    except (OSError, ValueError) as error:
        reason = type(error).__name__
    conn.close()
    return reason


def sign_ups(port, count, result):
    """Child process: the sign-ups from 64 threads, apart from the players' process so neither slows the other's clock."""
    reasons = {}
    lock = threading.Lock()
    started = time.perf_counter()

    def worker(k):
        for i in range(k, count, 64):
            reason = sign_up(port, i)
            with lock:
                reasons[reason] = reasons.get(reason, 0) + 1
    pool = [threading.Thread(target=worker, args=(k,)) for k in range(64)]
    for t in pool:
        t.start()
    for t in pool:
        t.join()
    result.put((time.perf_counter() - started, reasons))


def signup_burst(port, pass_phrase, signups, players):
    devices = make_players(port, pass_phrase, players)
    print(f"sign-up burst: {len(devices)} players playing \"/cookbook\" from 8 connections")
    for label, burst in (("at rest", False), (f"during {signups} sign-ups from {signups} addresses", True)):
        stop, latencies, statuses = threading.Event(), [], {}
        pool = cookbook_load(port, pass_phrase, devices, stop, latencies, statuses)
        time.sleep(1)
        latencies.clear()
        extra = ""
        if burst:
            ctx = multiprocessing.get_context("fork")
            result = ctx.Queue()
            child = ctx.Process(target=sign_ups, args=(port, signups, result))
            child.start()
            elapsed, reasons = result.get(timeout=300)
            child.join(30)
            extra = f"; the sign-ups took {elapsed:.1f} s: " + ", ".join(f"{n} {reason}" for reason, n in sorted(reasons.items()))
        else:
            time.sleep(6)
        stop.set()
        for t in pool:
            t.join()
        print(f"  /cookbook {label}: {percentiles(latencies)}; statuses {dict(sorted(statuses.items()))}{extra}")


def player_burst(port, pass_phrase, count):
    def one(i):
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=30, source_address=(address(7, i), 0))
        try:
            status, _ = post(conn, "/api/init", init_form(f"figures-new-{i:05d}", pass_phrase))
        except OSError:
            status = 0
        conn.close()
        return status
    started = time.perf_counter()
    statuses = {}
    lock = threading.Lock()

    def worker(k):
        for i in range(k, count, 32):
            s = one(i)
            with lock:
                statuses[s] = statuses.get(s, 0) + 1
    pool = [threading.Thread(target=worker, args=(k,)) for k in range(32)]
    for t in pool:
        t.start()
    for t in pool:
        t.join()
    print(f"new players: {count:,} \"/init\" calls with new device ids from {count:,} addresses in {time.perf_counter() - started:.1f} s: "
          f"{statuses.get(200, 0):,} players made, {statuses.get(429, 0):,} refused with 429, other {count - statuses.get(200, 0) - statuses.get(429, 0)}")


def unknown_devices(port, pid, pass_phrase, count, threads=16):
    """Signed requests from device ids the server never saw: the limiter must not keep a bucket for each for good."""
    before = rss_mb(pid)
    statuses = {}
    lock = threading.Lock()

    def worker(k):
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
        mine = {}
        for i in range(k, count, threads):
            try:
                status, _ = post(conn, "/api/cookbook", signed([], f"stranger-{i:07d}", pass_phrase))
            except OSError:
                conn.close()
                conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
                status = 0
            mine[status] = mine.get(status, 0) + 1
        with lock:
            for status, n in mine.items():
                statuses[status] = statuses.get(status, 0) + n
    started = time.perf_counter()
    pool = [threading.Thread(target=worker, args=(k,)) for k in range(threads)]
    for t in pool:
        t.start()
    for t in pool:
        t.join()
    elapsed = time.perf_counter() - started
    during = rss_mb(pid)
    time.sleep(40)  # past the limiter's sweep, which drops buckets back at rest
    conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
    post(conn, "/api/cookbook", signed([], "stranger-last", pass_phrase))  # the sweep comes with a request
    time.sleep(2)
    print(f"unknown devices: {count:,} signed requests from {count:,} new device ids in {elapsed:.0f} s "
          f"({dict(sorted(statuses.items()))}): resident memory {before:.0f} MB before, {during:.0f} MB right after, "
          f"{rss_mb(pid):.0f} MB 40 s later")


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--port", type=int, required=True)
    parser.add_argument("--pid", type=int, required=True)
    parser.add_argument("--pass-phrase", required=True)
    parser.add_argument("--hold-seconds", type=int, default=20)
    parser.add_argument("--only", choices=["connections", "signups", "players", "devices"])
    args = parser.parse_args()
    if args.only in (None, "connections"):
        idle_flood(args.port, args.pid, 18, 1000, args.hold_seconds)
        idle_flood(args.port, args.pid, 200, 85, args.hold_seconds)
    if args.only in (None, "signups"):
        signup_burst(args.port, args.pass_phrase, 600, 150)
    if args.only in (None, "players"):
        player_burst(args.port, args.pass_phrase, 1000)
    if args.only == "devices":  # long (minutes) and only as fast as this client: not in the default run
        unknown_devices(args.port, args.pid, args.pass_phrase, 300_000)
    return 0


if __name__ == "__main__":
    sys.exit(main())
