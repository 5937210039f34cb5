"""Writes at a fixed total rate over a few keep-alive connections, as victories do: each connection plants a flag
(InsertFlag.php), then takes it away again (DeleteFlag.php), so the list keeps its size while it changes.

    python3 paced_writes.py BASE_URL RATE_PER_SECOND CONNECTIONS SECONDS

Each connection sends on its own fixed schedule (a late request goes at once, later ones keep their slots), so
the rate does not depend on how fast the server answers until the server cannot keep up. Prints one line:
achieved rate, median and 99th percentile latency, and refused requests.
"""
import http.client, sys, threading, time, urllib.parse

base, rate, connections, seconds = sys.argv[1], float(sys.argv[2]), int(sys.argv[3]), float(sys.argv[4])
url = urllib.parse.urlsplit(base)
period = connections / rate
latencies, failures, lock = [], [0], threading.Lock()


def work(worker):
    conn = http.client.HTTPConnection(url.hostname, url.port)
    start = time.monotonic() + worker * period / connections
    k = 0
    mine, bad, last = [], 0, None
    while True:
        due = start + k * period
        now = time.monotonic()
        if due - start_all > seconds:
            break
        if due > now:
            time.sleep(due - now)
        if last is None:
            endpoint, body = "InsertFlag.php", urllib.parse.urlencode({
                "FlagCountry": "Turkey", "FlagPosition": f"{k % 97}.25 {worker}.5 0", "OwnerName": f"Paced{worker}-{k}",
                "OwnerData": "Soldier_Type1,Tank_Type3,Helicopter_Type2,Cannon_Type1,,,,,,", "CreateDate": "25.12.2026"})
        else:
            endpoint, body = "DeleteFlag.php", urllib.parse.urlencode({"FlagId": last})
        sent = time.monotonic()
        conn.request("POST", url.path + endpoint, body, {"Content-Type": "application/x-www-form-urlencoded"})
        r = conn.getresponse()
        answer = r.read().decode("ascii", "replace")
        mine.append(time.monotonic() - sent)
        if r.status != 200:
            bad += 1
            last = None
        elif last is None:
            last = "".join(c for c in answer if c.isdigit())
        else:
            last = None
        k += 1
    with lock:
        latencies.extend(mine)
        failures[0] += bad


start_all = time.monotonic()
threads = [threading.Thread(target=work, args=(w,)) for w in range(connections)]
for t in threads:
    t.start()
for t in threads:
    t.join()
elapsed = time.monotonic() - start_all
latencies.sort()
n = len(latencies)
median = latencies[n // 2] * 1000 if n else 0
p99 = latencies[min(n - 1, int(n * 0.99))] * 1000 if n else 0
print(f"{n / elapsed:.0f} writes/s (asked {rate:.0f}), median {median:.2f} ms, p99 {p99:.2f} ms, refused {failures[0]}")
