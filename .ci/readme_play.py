"""The README's example play script, run as written: `extract README OUT` writes it to OUT; `check TRACE`
fails unless every line was done and the car drove forward while W was held. Standard library only."""
import json
import sys


def extract(readme, out):
    lines = open(readme, encoding="utf-8").read().split("\n")
    start = lines.index("    # drive.play")
    script = []
    for line in lines[start:]:
        if not line.startswith("    "):
            break
        script.append(line[4:])
    open(out, "w", encoding="utf-8").write("\n".join(script) + "\n")


def check(trace):
    rows = [json.loads(l) for l in open(trace, encoding="utf-8")]
    events = [r for r in rows if "event" in r]
    states = {r["t"]: r for r in rows if "event" not in r}
    done = [e["action"] for e in events if e["event"] == "script_done"]
    for wanted in ("click LvlInfoOk_button", "hold W 3", "quit"):
        if wanted not in done:
            sys.exit(f"readme play: '{wanted}' was not done: {done}")
    moved = states[7]["pos"][2] - states[4]["pos"][2]
    if states[7]["mode"] != "car" or moved < 10:
        sys.exit(f"readme play: the car moved {moved:.1f} m forward while W was held")
    print(f"readme play: done {len(done)} lines, drove {moved:.1f} m")


if __name__ == "__main__":
    if sys.argv[1] == "extract":
        extract(sys.argv[2], sys.argv[3])
    else:
        check(sys.argv[2])
