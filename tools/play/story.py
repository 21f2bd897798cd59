#!/usr/bin/env python3
"""Plays the shipped story in the real window (or headless), as a player would, through the game's own
script runner (`--script -`): character creation, the opening and the camp, the town, the forest's mud
lord and a death, the next life, a later act (the towers and the great gate), the castle, 冥魔王, the
crossing, the ending's pages and the town after it, with screenshots of each and the texts they show.

    /usr/bin/python3 tools/play/story.py --out DIR [--display :91] [--font FILE] [--headless] [--acts 1,2,3]

Every act is one launch of the game on a data folder of its own: the first on a fresh one, each later one
on a copy of the folder the act before it left. Between acts the game's robot (`autoplay --until KEY`)
plays the long way on (levels, bosses, the gate) headless, on that copy, as it would for a story author,
and stops where the next act begins. Buttons are found by their captions, so a change of numbers in the
story does not break the run; a changed caption stops it with the screen it found (act.log).
"""
import argparse
import sys
sys.dont_write_bytecode = True  # no caches beside the tools in the repository
import json
import os
import shutil
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from session import Session, ScriptError  # noqa: E402
from player import Player, Stuck  # noqa: E402

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))


class Act:
    def __init__(self, args, name, data, shots):
        self.args, self.name, self.data = args, name, data
        self.trace = open(os.path.join(args.out, f"{name}.log"), "w", encoding="utf-8")
        self.session = Session(args.dll, data, content=args.content, seed=args.seed,
                               window=None if args.headless else "540x960", display=args.display,
                               font=args.font, log=None)
        self.p = Player(self.session, shots=shots, trace=self.trace, prefix=f"{args.prefix}{name}-")
        self.p.shot_dir = None if args.headless else args.shots
        self.started = time.time()

    def close(self):
        rc, err = self.session.quit()
        self.trace.write(f"exit {rc} after {time.time() - self.started:.0f} s\n{err}")
        self.trace.close()
        return rc


# ---- the title and the creation ----

def title_new_life(p):
    p.wait(1.5)
    sc = p.settle()
    if sc.has("tapStart"):
        p.tapname("tapStart")
        p.wait(1)
        sc = p.settle()
    return sc


def make_character(p, shots=True, job=None):
    """The job list, then the dice; a poor roll is rolled again a few times, as a player would."""
    sc = p.settle()
    if sc.control_with("男性"):
        if shots:
            p.shot("make-gender", sc, "creation: the gender panel")
        p.tap("男性")
        p.wait(0.5)
        sc = p.settle()
    if job and sc.control_with(job):
        p.tap(job)
        p.wait(0.5)
        sc = p.settle()
    if shots:
        # the screen comes up from black: the picture once it has
        p.wait(2.5)
        p.shot("make-jobs", p.look(), "creation: the job list")
    p.tap("この職業に決める")
    p.wait(0.8)
    for attempt in range(8):
        sc = p.settle()
        if sc.control_with("ストップ！"):
            p.wait(0.3)
            p.tap("ストップ！")
            p.wait(0.8)
            sc = p.settle()
        total = sum(int(sc.text(f"t_{a}") or 0) for a in ("str", "con", "dex", "int", "pow", "luk"))
        p.log(f"  dice total {total}")
        if total >= 48 or attempt == 7:
            break
        p.tap("もう一度ふる")
        p.wait(0.5)
    if shots:
        p.shot("make-dice", sc, "creation: the dice rolled")
    p.tap("この能力で旅立つ")
    p.wait(3)


# ---- walking the story ----

def walk(p, route, until=None, shots=None, max_steps=300, battles=None, menu=True):
    """Follows the route (captions, in order) until the node whose text contains `until` is shown (or the
    route is used up, when `until` is None). `shots`: {text fragment: shot name}, taken on the node whose
    text (or a choice) holds the fragment. `battles`: {enemy name: shot names} for the fights on the way.
    Returns ("lost", screen) when a fight is lost, else ("here", screen)."""
    shots = dict(shots or {})
    battles = dict(battles or {})
    for _ in range(max_steps):
        sc = p.settle()
        if sc.scene != "Game":
            return "scene", sc
        if p.in_battle(sc):
            enemy = sc.text("eneText") or ""
            names = battles.pop(enemy, None) or battles.pop("*", ())
            if p.fight(shots=names) == "lost":
                return "lost", p.look()
            continue
        if p.tutorial(sc):
            if "tutorial" in shots.values():
                p.shot("tutorial", sc, "the keeper's tutorial page")
                shots = {k: v for k, v in shots.items() if v != "tutorial"}
            p.close_covers(sc)
            continue
        if menu and spend_points(p, sc):
            continue
        text = sc.story_text()
        for frag in list(shots):
            if any(frag in t[1] for t in sc.texts) or any(frag in b[0] for b in sc.buttons):
                p.shot(shots.pop(frag), sc, frag)
        if until and until in text:
            return "here", sc
        if not route and until is None:
            return "here", sc
        p.choose(sc, route)
    raise Stuck(f"{max_steps} steps without reaching {until!r}")


def die(p, sc, names=("death-battle", "death-text", "gameover", "gacha", "gacha-won", "gacha-kept")):
    """From a lost fight's last screen to the game-over screen and the death gacha: its dice are stopped
    once and the weapon taken for the next life."""
    p.shot(names[0], sc, "the lost fight")
    p.tapname("GameOverButton")
    p.wait(1)
    first = True
    for _ in range(20):
        sc = p.settle()
        if sc.scene != "Game":
            break
        if first:
            p.shot(names[1], sc, "the death's text")
            first = False
        p.choose(sc, [])
    sc = until_scene(p, "GameOver")
    # the screen comes up from black over five seconds
    p.wait(5)
    p.shot(names[2], p.settle(), "the game-over screen")
    sc = press_until(p, "死亡ガチャへ", "Chance")
    p.wait(0.5)
    p.shot(names[3], p.settle(), "the death gacha rolling")
    press_until(p, "ストップ！", None, lambda sc: sc.control_with("この装備を獲得する"))
    p.wait(0.5)
    p.shot(names[4], p.settle(), "the gacha's weapon")
    press_until(p, "この装備を獲得する", None, lambda sc: sc.control_with("タイトルへ"))
    p.wait(0.5)
    p.shot(names[5], p.settle(), "the weapon kept for the next life")
    press_until(p, "タイトルへ", None, lambda sc: sc.scene != "Chance")


def until_scene(p, scene, timeout=20):
    for _ in range(int(timeout / 0.5)):
        sc = p.look()
        if sc.scene == scene:
            return sc
        p.wait(0.5)
    raise Stuck(f"no {scene} screen")


def press_until(p, caption, scene, done=None, tries=20):
    """Taps the caption (when it takes taps) until the scene (or `done`) is reached: a screen that fades
    in takes no taps until it has."""
    for _ in range(tries):
        sc = p.look()
        p.log(f"    ({sc.scene}: {[c[1] for c in sc.controls if c[3]]})")
        if scene and sc.scene == scene or done and done(sc):
            return sc
        if sc.control_with(caption):
            p.tap(caption)
        p.wait(0.5)
    raise Stuck(f"{caption} did not lead on:\n{p.look()}")


def new_life(p, shot_names=True):
    """From the screens after the gacha to a new character's first node."""
    for _ in range(10):
        sc = p.settle()
        if sc.scene == "Make":
            make_character(p, shots=shot_names)
            return p.settle()
        if sc.scene == "Title":
            if sc.has("tapStart"):
                p.tapname("tapStart")
            elif sc.control_with("はじめから"):
                p.tap("はじめから")
            p.wait(2)
            continue
        if sc.scene == "Game":
            return sc
        enabled = [c for c in sc.controls if c[3]]
        p.tapname(enabled[0][0])
        p.wait(1.5)
    raise Stuck("no new life")


def spend_points(p, sc):
    """Level-up points go to CON and STR, through the menu (the menu button, its attribute page, the plus)."""
    if int(sc.window.get("points", "0") or 0) <= 0 or not sc.has("menuButton"):
        return False
    p.tapname("menuButton")
    p.wait(0.5)
    spent = 0
    for i in range(40):
        sc = p.look()
        if int(sc.window.get("points", "0") or 0) <= 0:
            break
        plus = ("bt_con", "bt_str")[spent % 2]
        if not sc.has(plus):
            if sc.has("btn_stats"):
                p.tapname("btn_stats")
                p.wait(0.3)
                continue
            break
        p.tapname(plus)
        spent += 1
        p.wait(0.1)
    if getattr(p, "menu_shot_wanted", False) and spent:
        p.menu_shot_wanted = False
        p.shot("menu-points", p.look(), "the status menu after a level-up")
    sc = p.look()
    if sc.has("menuButton"):
        p.tapname("menuButton")
        p.wait(0.5)
    return True


# ---- the acts ----

OPENING = ["渡ってしまう", "……", "背嚢を開ける", "立ち上がる", "ノクラって？", "帰る方法は？", "死んでも……？", "心得を聞く",
           "礼を言う", "東へ向かう", "門番に話を聞く", "街に入る"]
TOWN = ["まんじゅう屋", "焼きまんじゅう（40ゴールド）", "街へ戻る"]
FOREST = ["東の森へ", "奥へ進む", "沼の匂いのする方へ", "沼の主を起こす", "戦う"]
AFTER_BOSS = ["泥の中を探る", "名札を埋めてやる", "街へ戻る", "街に入る", "古い墓地へ", "地下への扉", "階段を下りる", "声のする奥へ",
              "押し通る", "声をかける", "戦う"]


def act_first_life(a):
    """A new player: the title, the creation, the opening and the camp, the town, the forest and its mud
    lord; the first life goes on into the catacombs until it falls; the game over, the gacha, and the
    next life waking at the camp."""
    p = a.p
    sc = title_new_life(p)
    p.shot("title", sc, "the title")
    p.tap("はじめから")
    p.wait(3)
    make_character(p)
    route = OPENING + TOWN + FOREST + AFTER_BOSS
    shots = {"午前二時": "opening", "焚き火の爆ぜる音": "camp-wake", "線路の上に倒れてた": "camp-keeper",
             "年寄りの説教": "tutorial", "ようこそ、灰の街へ": "town-gate", "煤けた石畳の広場": "town-hub",
             "焼きたてだよ": "town-manju", "湿った土と苔": "forest", "山のように盛り上がった": "boss0-intro",
             "初回撃破ボーナス": "boss0-bonus", "名札を一枚ずつ抜いていく": "boss0-key", "地下墓所": "catacombs",
             "半透明の墓守": "catacombs-ghost"}
    battles = {"泥かぶりの主": ("boss0-fight", "boss0-fight-mid", "boss0-won"), "墓守の亡霊": ("ghost-fight",)}
    while True:
        how, sc = walk(p, route, shots=shots, battles=battles)
        if how == "lost":
            break
        if not route:
            # still alive at the route's end: a fight further on
            route = ["戦う"]
    die(p, sc)
    sc = new_life(p, shot_names=False)
    how, sc = walk(p, ["番人と話す"], until="前のお前さん", shots={"また、この焚き火": "next-life-camp"})
    p.shot("next-life-keeper", sc, "the keeper remembers the last life")


def act_tower(a):
    """A later act, taken over from the robot where it stands before the left tower's boss: the fight,
    the tower's seal, the great gate."""
    p = a.p
    continue_game(p)
    sc = p.settle()
    p.shot("tower-top", sc, "the left tower's top, before the fight")
    route = ["戦う", "巣の奥を見る", "塔を下りる", "大門を調べる"]
    how, sc = walk(p, route, until=None, shots={"主を失った糸": "tower-clear", "大門がそびえている": "gate"},
                   battles={"*": ("boss2-fight", "boss2-fight-mid", "boss2-won")}, max_steps=40)
    if how == "lost":
        die(p, sc, names=("tower-lost", "tower-death", "tower-gameover", "tower-gacha", "tower-gacha-won", "tower-gacha-kept"))
        return "lost"
    p.shot("gate-door", sc, "the great gate's door")
    if "門をくぐる" in sc.open_choices():
        # through the opened gate to the crossroads, and the left way to the black lake
        how, sc = walk(p, ["門をくぐる", "左の道（湖）", "湖へ"], until=None,
                       shots={"灰色の荒れ野": "beyond", "左の道を行く": "lake-way"}, max_steps=8)
        p.shot("lake", sc, "the black lake")


def act_castle(a):
    """The last act, taken over from the robot where it stands before 冥魔王: the fight and its second
    form, the throne, the crossing, the ending's pages and the town after the ending."""
    p = a.p
    continue_game(p)
    sc = p.settle()
    p.shot("castle-throne", sc, "the throne room, before the fight")
    route = ["戦う", "玉座を見る", "玉座を調べる", "紙を懐にしまう", "一緒に行こう", "踏切へ", "渡る", "渡る"]
    shots = {"闇がほどけ": "castle-after", "色褪せた腕章": "castle-armband", "老騎士が": "castle-knight",
             "遮断機が、ゆっくりと上がって": "castle-crossing", "線路の真ん中で": "castle-last-look",
             "あなたは線路を渡った": "castle-last-look"}
    battles = {}
    how, sc = walk(p, route, until="まぶしい", shots=shots, battles={"冥魔王": ("boss4-fight", "boss4-fight-mid", "boss4-won")},
                   max_steps=60)
    if how == "lost":
        die(p, sc, names=("castle-lost", "castle-death", "castle-gameover", "castle-gacha", "castle-gacha-won", "castle-gacha-kept"))
        return "lost"
    p.wait(1.5)
    p.shot("castle-end", p.look(), "the last node: the white light")
    ending(p)


def act_castle_after(a):
    """The last act when every window fight against 冥魔王 was lost: taken over from the robot where it
    stands after its own win (before the throne), the crossing, the ending's pages and the town after it."""
    p = a.p
    continue_game(p)
    sc = p.settle()
    p.shot("castle-won", sc, "after 冥魔王's fall (the robot's fight)")
    route = ["玉座を見る", "玉座を調べる", "紙を懐にしまう", "一緒に行こう", "踏切へ", "渡る", "渡る"]
    shots = {"闇がほどけ": "castle-after", "色褪せた腕章": "castle-armband", "老騎士が": "castle-knight",
             "遮断機が、ゆっくりと上がって": "castle-crossing", "線路の真ん中で": "castle-last-look",
             "あなたは線路を渡った": "castle-last-look"}
    how, sc = walk(p, route, until="まぶしい", shots=shots, max_steps=60)
    p.wait(1.5)
    p.shot("castle-end", p.look(), "the last node: the white light")
    ending(p)


def continue_game(p):
    sc = title_new_life(p)
    p.shot("title-continue", sc, "the title with a life to go on with")
    p.tap("つづきから")
    p.wait(3)


def ending(p):
    """The ending's white fade and its pages (each shot when its button comes back), the title after it,
    and the town after the ending ("next") when the game is taken up again."""
    until_scene(p, "Ending", 30)
    # the screen clears from white over seven seconds
    p.wait(7.5)
    page, shown = 0, None
    for _ in range(400):
        sc = p.look()
        if sc.scene != "Ending":
            break
        button = [c for c in sc.controls if c[3]]
        if not button:
            p.wait(0.5)
            continue
        text = sc.story_text()
        if text != shown:
            # a page once its words are all out and its button is back
            p.wait(0.5)
            sc = p.look()
            page += 1
            shown = text
            p.shot(f"ending-page-{page}", sc, f"the ending, page {page}")
        p.tapname(button[0][0])
        p.wait(1)
    else:
        raise Stuck("the ending does not end")
    sc = title_new_life(p)
    p.shot("title-after-ending", sc, "the title after the ending")
    press_until(p, "つづきから", "Game")
    p.wait(2)
    for step, name, what in ((None, "next", "the town after the ending"), ("空を見上げる", "next-sky", "the first morning"),
                             ("朝の街を歩く", "next-walk", "a walk through the morning town"),
                             ("広場へ", "next-hub", "the town's square after the ending")):
        how, sc = walk(p, [step] if step else [], until=None, max_steps=6)
        p.shot(name, sc, what)


ACTS = {"1": ("first-life", act_first_life, None), "2": ("tower", act_tower, "tower_l/top/fight"),
        "3": ("castle", act_castle, "castle/fight")}
# when every try of an act lost its fight: the robot fights on by itself and the act goes on after it
FALLBACK = {"3": ("castle-robot", act_castle_after, "castle/after")}


def robot(args, source, data, until, log, first=0):
    """The game's robot plays on from a copy of the save in `source` and stops before the choice leading
    to `until`. A robot that does not come there in its frames (it may walk in circles) is tried again
    on a fresh copy with another seed."""
    with open(log, "a", encoding="utf-8") as f:
        for attempt in range(first, first + args.robot_tries):
            shutil.rmtree(data, ignore_errors=True)
            shutil.copytree(source, data, ignore=shutil.ignore_patterns(".lock", "logs", "screenshots"))
            seed = args.seed + 100 * attempt
            cmd = ["dotnet", args.dll, "autoplay", "--data-dir", data, "--until", until, "--seed", str(seed),
                   "--frames", str(args.robot_frames), "--content", args.content]
            t = time.time()
            r = subprocess.run(cmd, capture_output=True, text=True, encoding="utf-8")
            f.write(" ".join(cmd) + "\n" + r.stdout + r.stderr + f"\n{time.time() - t:.0f} s\n\n")
            f.flush()
            if "it came to the choice leading to" in r.stdout:
                return attempt
            print(f"  the robot did not come to {until} with seed {seed}", flush=True)
    raise Stuck(f"the robot did not come to {until}: see {log}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", required=True, help="folder for the data folders, logs and screenshots")
    ap.add_argument("--display", default=os.environ.get("DISPLAY"), help="X display of the window")
    ap.add_argument("--font", help="the Japanese font file (default: the game's own pick)")
    ap.add_argument("--headless", action="store_true", help="play without a window (no screenshots)")
    ap.add_argument("--acts", default="1,2,3", help="which acts, e.g. 1 or 2,3 (a later act needs the one before it)")
    ap.add_argument("--seed", type=int, default=3)
    ap.add_argument("--prefix", default="", help="put before every screenshot's name")
    ap.add_argument("--dll", default=os.path.join(REPO, "src", "Nokra.Desktop", "bin", "Debug", "net10.0", "nokra.dll"))
    ap.add_argument("--content", default=os.path.join(REPO, "content"))
    ap.add_argument("--robot-frames", type=int, default=60_000, help="frames the robot may play per try")
    ap.add_argument("--robot-tries", type=int, default=12, help="seeds the robot may try")
    ap.add_argument("--robot-fallback-frames", type=int, default=400_000,
                    help="frames per try for the robot that fights the last boss itself")
    ap.add_argument("--act-tries", type=int, default=5, help="how often a later act whose fight is lost is played again")
    args = ap.parse_args()
    for what, path in (("the game", args.dll), ("the story", args.content)):
        if not os.path.exists(path):
            ap.error(f"{what} is not at {path} (build it, or give --dll / --content)")
    os.makedirs(args.out, exist_ok=True)
    args.shots = os.path.join(args.out, "shots")
    os.makedirs(args.shots, exist_ok=True)
    shots = []
    before = None
    failed = False
    for n in args.acts.split(","):
        name, play, until = ACTS[n]
        data = os.path.join(args.out, f"data-{n}-{name}")
        shutil.rmtree(data, ignore_errors=True)
        seed_index = 0
        # a later act whose fight is lost (a death, shot as such) is played again: the robot plays on
        # once more from the act before, with the next seed, and the act is taken up where it stops
        for attempt in range(1, (args.act_tries if until else 1) + 1):
            label = name if attempt == 1 else f"{name}-{attempt}"
            if until:
                prev = before or os.path.join(args.out, f"data-{int(n) - 1}-{ACTS[str(int(n) - 1)][0]}")
                print(f"act {n}: the robot plays on to {until} …", flush=True)
                t = time.time()
                try:
                    seed_index = robot(args, prev, data, until, os.path.join(args.out, f"robot-{n}.log"), seed_index) + 1
                except Stuck as e:
                    print(f"act {n} stopped: {e}", flush=True)
                    failed = True
                    break
                print(f"act {n}: the robot took {time.time() - t:.0f} s", flush=True)
            print(f"act {n} ({label}) {'headless' if args.headless else 'in the window'} …", flush=True)
            act = Act(args, label, data, shots)
            t = time.time()
            outcome = None
            try:
                outcome = play(act)
            except (Stuck, ScriptError) as e:
                act.trace.write(f"STOPPED: {e}\n")
                print(f"act {n} stopped: {str(e).splitlines()[0]}", flush=True)
                failed = True
            rc = act.close()
            print(f"act {n}: {time.time() - t:.0f} s, exit {rc}{', the fight was lost' if outcome == 'lost' else ''}", flush=True)
            if failed or outcome != "lost":
                break
        else:
            if until and n in FALLBACK:
                label, play, until = FALLBACK[n]
                print(f"act {n}: every try lost its fight; the robot fights on to {until} …", flush=True)
                saved, saved_tries = args.robot_frames, args.robot_tries
                args.robot_frames, args.robot_tries = max(saved, args.robot_fallback_frames), 2
                try:
                    robot(args, prev, data, until, os.path.join(args.out, f"robot-{n}.log"), seed_index)
                    act = Act(args, label, data, shots)
                    try:
                        play(act)
                    except (Stuck, ScriptError) as e:
                        act.trace.write(f"STOPPED: {e}\n")
                        print(f"act {n} stopped: {str(e).splitlines()[0]}", flush=True)
                        failed = True
                    act.close()
                except Stuck as e:
                    print(f"act {n} stopped: {e}", flush=True)
                    failed = True
                args.robot_frames, args.robot_tries = saved, saved_tries
            elif until:
                print(f"act {n}: every try lost its fight", flush=True)
                failed = True
        before = data
        if failed:
            break
    with open(os.path.join(args.out, "shots.json"), "w", encoding="utf-8") as f:
        json.dump([{"file": s[0], "what": s[1], "text": s[2]} for s in shots], f, ensure_ascii=False, indent=1)
    for s in shots:
        print(f"{s[0]}\t{s[1]}")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
