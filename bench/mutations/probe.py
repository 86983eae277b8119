#!/usr/bin/env python3
"""Mutation probe: applies small realistic wrong changes to the code one at a time, runs the tests that should
notice, records whether they did, and puts the file back. Nothing is committed; the tree must be clean where a
mutation applies.

    bench/mutations/probe.py [--only ID,ID] [--suite SUITE] [--out FILE] mutations.py...

Each mutations file defines MUTATIONS, a list of dicts: id, file (from the repository root), old (text that occurs
exactly once in the file), new, why, and suite (a key of SUITES below). A mutation that does not build counts as
"broken", never as caught.
"""
import argparse, os, runpy, subprocess, sys, time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))

SUITES = {
    # test project, filter (None: the whole project)
    "engine": [("tests/Rupawira.Tests", "FullyQualifiedName~Rupawira.Tests.Engine|FullyQualifiedName~Rupawira.Tests.Shell")],
    "game": [("tests/Rupawira.Tests", "FullyQualifiedName~Rupawira.Tests.Engine|FullyQualifiedName~Rupawira.Tests.Shell"
              "|FullyQualifiedName~Rupawira.Tests.Game|FullyQualifiedName~Rupawira.Tests.TextFx")],
    "headless": [("tests/Rupawira.Tests", None)],
    "desktop": [("tests/Rupawira.Desktop.Headless.Tests", None)],
    "both": [("tests/Rupawira.Desktop.Headless.Tests", None), ("tests/Rupawira.Tests", None)],
}


def run(args, timeout):
    try:
        p = subprocess.run(args, cwd=ROOT, capture_output=True, text=True, timeout=timeout)
        return p.returncode, p.stdout + p.stderr
    except subprocess.TimeoutExpired as e:
        return 124, (e.stdout or b"").decode(errors="replace") if isinstance(e.stdout, bytes) else str(e.stdout)


def load(path):
    return runpy.run_path(path)["MUTATIONS"]


def probe(m):
    path = os.path.join(ROOT, m["file"])
    original = open(path, encoding="utf-8").read()
    if original.count(m["old"]) != 1:
        return "stale", f"the old text occurs {original.count(m['old'])} times"
    if subprocess.run(["git", "diff", "--quiet", "--", m["file"]], cwd=ROOT).returncode != 0:
        return "stale", "the file has changes of its own"
    try:
        open(path, "w", encoding="utf-8").write(original.replace(m["old"], m["new"]))
        for project, test_filter in SUITES[m["suite"]]:
            code, out = run(["dotnet", "build", project, "-nologo", "-v", "quiet"], 600)
            if code != 0:
                return "broken", next((l for l in out.splitlines() if " error " in l), "build failed").strip()
            args = ["dotnet", "test", project, "--no-build", "-nologo"]
            if test_filter: args += ["--filter", test_filter]
            code, out = run(args, 900)
            if code != 0:
                failed = [l.strip()[len("Failed "):].split(" [")[0] for l in out.splitlines() if l.strip().startswith("Failed Rupawira")]
                why = "timed out" if code == 124 else (failed[0] if failed else "the test run failed")
                return "caught", f"{why} (+{max(0, len(failed) - 1)} more)"
        return "passed", ""
    finally:
        open(path, "w", encoding="utf-8").write(original)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("files", nargs="+")
    parser.add_argument("--only", default="")
    parser.add_argument("--out", default="/tmp/rupawira-mutations.tsv")
    parser.add_argument("--suite", default="", help="run this suite for every mutation instead of its own")
    a = parser.parse_args()
    only = set(filter(None, a.only.split(",")))
    mutations = [m for f in a.files for m in load(f) if not only or m["id"] in only]
    if a.suite:
        mutations = [dict(m, suite=a.suite) for m in mutations]
    counts = {}
    with open(a.out, "a", encoding="utf-8") as out:
        for m in mutations:
            start = time.time()
            result, detail = probe(m)
            counts[result] = counts.get(result, 0) + 1
            line = f"{m['id']}\t{result}\t{time.time() - start:.0f}s\t{m['why']}\t{detail}"
            print(line, flush=True)
            out.write(line + "\n")
    # Leave the build as the tree is.
    run(["dotnet", "build", "Rupawira.slnx", "-nologo", "-v", "quiet"], 900)
    print(" ".join(f"{k} {v}" for k, v in sorted(counts.items())))
    return 0


if __name__ == "__main__":
    sys.exit(main())
