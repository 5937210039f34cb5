"""Plants N flags through InsertFlag.php over a few keep-alive connections."""
import http.client, sys, threading, urllib.parse

base, count = sys.argv[1], int(sys.argv[2])
url = urllib.parse.urlsplit(base)
workers = 16
def work(offset):
    conn = http.client.HTTPConnection(url.hostname, url.port)
    for i in range(offset, count, workers):
        body = urllib.parse.urlencode({
            "FlagCountry": "Turkey", "FlagPosition": f"{i % 97}.25 {i % 89}.5 0", "OwnerName": f"Player{i:05d}",
            "OwnerData": "Soldier_Type1,Tank_Type3,Helicopter_Type2,Cannon_Type1,,,,,,", "CreateDate": "25.12.2026"})
        conn.request("POST", url.path + "InsertFlag.php", body, {"Content-Type": "application/x-www-form-urlencoded"})
        r = conn.getresponse(); r.read()
        if r.status != 200:
            raise SystemExit(f"insert answered {r.status}")
threads = [threading.Thread(target=work, args=(w,)) for w in range(workers)]
for t in threads: t.start()
for t in threads: t.join()
