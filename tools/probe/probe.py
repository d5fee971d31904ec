#!/usr/bin/env python3
"""Loopback probe of the game server's limits, as an attacker would try them, printing the figures.

1. A connection flood from one host: 20,000 idle connections from 127.0.0.2, held while another
   client (127.0.0.1) asks /health; the server must keep answering and stay alive.
2. Idle connections from many hosts up to near the server's whole connection allowance, again with /health.
3. A burst of new players from one address: 3,000 "/init" calls with new device ids, while a known player
   from the same address keeps playing.
Everything stays on loopback, bounded in count and time.
"""
import argparse, hashlib, http.client, multiprocessing, os, select, socket, statistics, sys, time, urllib.parse


def health_ms(port, samples=20):
    """Fresh connections from 127.0.0.1, one /health each: latency in ms, or None when refused."""
    times = []
    for _ in range(samples):
        started = time.perf_counter()
        try:
            conn = http.client.HTTPConnection("127.0.0.1", port, timeout=5, source_address=("127.0.0.1", 0))
            conn.request("GET", "/health")
            ok = conn.getresponse().status == 200
            conn.close()
            times.append((time.perf_counter() - started) * 1000 if ok else None)
        except OSError:
            times.append(None)
        time.sleep(0.05)
    return times


def socket_count(pid):
    """The server's open sockets: what it really holds, whatever half-open state the client believes in."""
    count = 0
    for fd in os.listdir(f"/proc/{pid}/fd"):
        try:
            if os.readlink(f"/proc/{pid}/fd/{fd}").startswith("socket:"):
                count += 1
        except OSError:
            pass
    return count


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as status:
        for line in status:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return 0.0


def hold(args):
    """Child process: opens `count` idle connections from `source`, reports (open, closed by server), holds until told."""
    port, sources, count, ready, release, result = args
    sockets = []
    for i in range(count):
        s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        s.bind((sources[i % len(sources)], 0))
        s.setblocking(False)
        s.connect_ex(("127.0.0.1", port))
        sockets.append(s)
        if i % 200 == 199:
            time.sleep(0.05)  # paced, so the listen backlog does not overflow into half-open connections
    deadline = time.time() + 30
    pending = set(sockets)
    poller = select.poll()
    for s in sockets:
        poller.register(s, select.POLLOUT)
    by_fd = {s.fileno(): s for s in sockets}
    while pending and time.time() < deadline:
        for fd, _ in poller.poll(500):
            s = by_fd[fd]
            if s in pending:
                pending.discard(s)
                poller.unregister(fd)
    time.sleep(5)  # let the server accept the last ones and close what it refuses
    check = select.poll()
    for s in sockets:
        if s not in pending:
            check.register(s, select.POLLIN)
    gone = set()
    for fd, events in check.poll(0):
        s = by_fd[fd]
        try:
            if events & (select.POLLHUP | select.POLLERR) or s.recv(1) == b"":
                gone.add(s)
        except OSError:
            gone.add(s)
    for s in gone:
        s.close()
    closed, never = len(gone), len(pending)
    open_count = len(sockets) - closed - never
    result.put((open_count, closed, never))
    ready.set()
    release.wait(120)
    for s in sockets:
        s.close()


def flood(port, pid, label, sources, total, processes):
    baseline = socket_count(pid)
    ctx = multiprocessing.get_context("fork")
    release, results = ctx.Event(), ctx.Queue()
    readies, children = [], []
    share = total // processes
    for p in range(processes):
        ready = ctx.Event()
        mine = sources[p::processes] if len(sources) >= processes else sources
        child = ctx.Process(target=hold, args=((port, mine, share, ready, release, results),))
        child.start()
        readies.append(ready)
        children.append(child)
    started = time.time()
    for ready in readies:
        ready.wait(120)
    held = closed = never = 0
    for _ in children:
        o, c, n = results.get(timeout=30)
        held, closed, never = held + o, closed + c, never + n
    rss = rss_mb(pid)
    server_held = socket_count(pid) - baseline
    times = health_ms(port)
    release.set()
    for child in children:
        child.join(60)
    answered = [t for t in times if t is not None]
    alive = os.path.exists(f"/proc/{pid}") and health_ms(port, 1)[0] is not None
    print(f"{label}: {total:,} idle connections tried from {len(sources)} address(es) in {time.time() - started:.1f} s: "
          f"{held:,} open as the client sees them, {closed:,} closed by the server, {never:,} never connected")
    print(f"  held open by the server: {server_held:,} sockets")
    if answered:
        print(f"  /health from 127.0.0.1 while they were held: {len(answered)}/{len(times)} answered, "
              f"median {statistics.median(answered):.1f} ms, max {max(answered):.1f} ms (goal < 50 ms): "
              f"{'met' if len(answered) == len(times) and max(answered) < 50 else 'NOT met'}")
    else:
        print("  /health from 127.0.0.1 while they were held: never answered: NOT met")
    print(f"  server resident memory while held {rss:.0f} MB; process alive afterwards: {'yes' if alive else 'NO'}")


def sign(values, pass_phrase):
    return hashlib.md5(("".join(values) + pass_phrase).encode()).hexdigest()


def init_form(device, pass_phrase):
    fields = [("deviceId", device), ("fbId", ""), ("platform", "android"), ("locale", "English (en)")]
    fields.append(("vh", sign([v for _, v in fields], pass_phrase)))
    return urllib.parse.urlencode(fields)


def post_init(conn, device, pass_phrase):
    started = time.perf_counter()
    conn.request("POST", "/api/init", init_form(device, pass_phrase), {"Content-Type": "application/x-www-form-urlencoded"})
    response = conn.getresponse()
    response.read()
    return response.status, (time.perf_counter() - started) * 1000


def creation_burst(port, pass_phrase, attempts):
    source = ("127.0.0.3", 0)
    known = http.client.HTTPConnection("127.0.0.1", port, timeout=10, source_address=source)
    known_device = "probe-known-player"
    assert post_init(known, known_device, pass_phrase)[0] == 200
    burst = http.client.HTTPConnection("127.0.0.1", port, timeout=10, source_address=source)
    statuses, known_times = {}, []
    started = time.perf_counter()
    for i in range(attempts):
        status, _ = post_init(burst, f"probe-new-{i:05d}", pass_phrase)
        statuses[status] = statuses.get(status, 0) + 1
        if i % 30 == 0:
            status, ms = post_init(known, known_device, pass_phrase)
            known_times.append(ms if status == 200 else None)
    elapsed = time.perf_counter() - started
    ok_known = [t for t in known_times if t is not None]
    print(f"creation burst: {attempts:,} \"/init\" calls with new device ids from 127.0.0.3 in {elapsed:.1f} s: "
          f"{statuses.get(200, 0):,} players made, {statuses.get(429, 0):,} refused with 429, other {attempts - statuses.get(200, 0) - statuses.get(429, 0)}")
    print(f"  a known player from the same address meanwhile: {len(ok_known)}/{len(known_times)} answered 200, "
          f"median {statistics.median(ok_known):.1f} ms, max {max(ok_known):.1f} ms")


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--port", type=int, required=True)
    parser.add_argument("--pid", type=int, required=True)
    parser.add_argument("--pass-phrase", required=True)
    parser.add_argument("--spread", type=int, default=15_000, help="idle connections of the many-host phase")
    parser.add_argument("--only", choices=["flood", "spread", "creation"], help="run one phase")
    args = parser.parse_args()
    if args.only in (None, "flood"):
        flood(args.port, args.pid, "flood from one host", ["127.0.0.2"], 20_000, 2)
    if args.only in (None, "spread"):
        flood(args.port, args.pid, "idle connections from many hosts", [f"127.0.1.{i}" for i in range(1, 21)], args.spread, 2)
    if args.only in (None, "creation"):
        creation_burst(args.port, args.pass_phrase, 3_000)
    return 0


if __name__ == "__main__":
    sys.exit(main())
