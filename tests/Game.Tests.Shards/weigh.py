#!/usr/bin/env python3
"""Measures how long each game test takes and writes the shards' weight table (TestWeights.txt).

Usage: python3 tests/Game.Tests.Shards/weigh.py [RUNS | TRX_FOLDER...]
With a number (1 when nothing is given) the solution's tests, built already, are run that many times
(`dotnet test --no-build` with the trx logger); with folders, the shard results (*.trx) in them are read.
A test's weight is its median over the runs. Tests quicker than MIN_SECONDS are left out: they go by the
hash of their name. Run it on a quiet machine after tests were added, split or made much slower, and
commit the table.
"""
import collections, glob, os, statistics, subprocess, sys, tempfile
import xml.etree.ElementTree as ET

MIN_SECONDS = 0.05
here = os.path.dirname(os.path.abspath(__file__))
root = os.path.dirname(os.path.dirname(here))
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}


def seconds(text):
    h, m, s = text.split(":")
    return int(h) * 3600 + int(m) * 60 + float(s)


def run_tests(times):
    folders = []
    for i in range(times):
        folder = tempfile.mkdtemp(prefix="test-weights-")
        run = subprocess.run(["dotnet", "test", "PuzzleGame.sln", "--no-build", "-nologo", "--logger", "trx",
                              "--results-directory", folder], cwd=root)
        if run.returncode != 0:
            sys.exit("the tests did not pass; no table written")
        folders.append(folder)
    return folders


def read(folder):
    """Seconds by display name of the game test shards' results in one folder (one run)."""
    found = collections.Counter()
    for trx in glob.glob(os.path.join(folder, "*.trx")):
        tree = ET.parse(trx).getroot()
        shard_tests = {t.get("id") for t in tree.iterfind(".//t:UnitTest", ns)
                       if os.path.basename(t.get("storage", "")).lower().startswith("game.tests.shard")}
        for result in tree.iterfind(".//t:UnitTestResult", ns):
            if result.get("testId") in shard_tests:
                found[result.get("testName")] += seconds(result.get("duration", "0:0:0"))
    return found


def main():
    args = sys.argv[1:]
    folders = run_tests(int(args[0]) if args and args[0].isdigit() else 1) if not args or args[0].isdigit() else args
    runs = [r for r in map(read, folders) if r]
    if not runs:
        sys.exit("no results of the game test shards (*.trx of Game.Tests.Shard*) in " + " ".join(folders))
    names = set().union(*runs)
    weights = {n: statistics.median(r[n] for r in runs if n in r) for n in names if "\n" not in n and "\r" not in n}
    kept = sorted(((w, n) for n, w in weights.items() if w >= MIN_SECONDS), key=lambda p: (-p[0], p[1]))
    lines = ["# Seconds each game test took (the median of measured runs of the shards), heaviest first; the",
             "# shards deal the tests out by these (ShardPlan.cs), and a test not here by the hash of its name.",
             f"# Made by weigh.py from {len(runs)} run(s): rerun it rather than edit. {len(kept)} of {len(weights)} tests,",
             f"# {sum(w for w, _ in kept):.1f} of {sum(weights.values()):.1f} s."]
    lines += [f"{w:.3f} {n}" for w, n in kept]
    with open(os.path.join(here, "TestWeights.txt"), "w", newline="\n", encoding="utf-8") as out:
        out.write("\n".join(lines) + "\n")
    print(f"{len(kept)} tests weighed into {os.path.join(here, 'TestWeights.txt')}")


main()
