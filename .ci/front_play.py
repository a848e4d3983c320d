"""The front end's play script read back from its trace: every line done, the scenes in their order, the
level's tutorial on screen at the end. Standard library only."""
import json
import sys

rows = [json.loads(l) for l in open(sys.argv[1], encoding="utf-8")]
events = [r for r in rows if "event" in r]
missed = [e["action"] for e in events if e["event"] == "script_missed"]
scenes = [e["scene"] for e in events if e["event"] == "scene_loaded"]
want = ["Intro", "MainMenu", "inapppurchase", "crazylevelscene", "Loading", "MainScene"]
last = [r for r in rows if "event" not in r][-1]
if missed or scenes != want or "tutorialPanel" not in last["panels"]:
    sys.exit(f"front play: missed {missed}, scenes {scenes}, last panels {last['panels']}")
print(f"front play: {' -> '.join(scenes)}, ending on {last['panels']}")
