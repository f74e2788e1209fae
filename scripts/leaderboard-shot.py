#!/usr/bin/env python3
"""Seeds a standalone backend with a week of tournament runs for the leaderboard screenshot:
twelve rivals and the desktop's own player (whose installation id is given) in 13th place.
Usage: leaderboard-shot.py BASE_URL INSTALLATION_ID"""
import json, sys, time, urllib.request

base, me = sys.argv[1].rstrip('/'), sys.argv[2]

def post(op, body, ticket=None):
    req = urllib.request.Request(f"{base}/Client/{op}", json.dumps(body).encode(), {"Content-Type": "application/json"})
    if ticket: req.add_header("X-Authorization", ticket)
    with urllib.request.urlopen(req) as r:
        return json.load(r)["data"]

def run(ticket, fn, args=None):
    body = {"FunctionName": fn}
    if args is not None: body["FunctionParameter"] = args
    return post("ExecuteCloudScript", body, ticket)["FunctionResult"]

names = ["Nova", "Marble_Ace", "Ziggy", "Quartz", "Pebble", "Orbit", "Lumen", "Kestrel", "Juniper", "Ivy_Roll", "Hazel", "Gadget"]
players = [(f"shot-rival-{i}", n, 61000 - 3700 * i) for i, n in enumerate(names)] + [(me, "You_Play", 14250)]
open_runs = []
for custom, name, score in players:
    ticket = post("LoginWithCustomID", {"TitleId": "VB01", "CustomId": custom, "CreateAccount": True})["SessionTicket"]
    post("UpdateUserTitleDisplayName", {"DisplayName": name}, ticket)
    assert run(ticket, "enrollTournament")["success"]
    open_runs.append((ticket, run(ticket, "startLevelRun", {"level": 1, "tournament": True})["data"], score))
time.sleep(1.5)
for ticket, run_id, score in open_runs:
    r = run(ticket, "submitTournamentScore", {"runId": run_id, "score": score})
    assert r["success"], r
