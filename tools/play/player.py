"""A player for a session: reads the screen, waits for the text, takes the choices a route names (by their
captions), fights battles at a full gauge, closes what covers the choices, and takes screenshots."""
import os
import re

from session import Screen, ScriptError, plain


class Stuck(Exception):
    pass


BATTLE = ("AttackButton", "SkillButton", "endButton", "GameOverButton", "ChestButton")
CLOSERS = ("とじる", "閉じる", "戻る")


class Player:
    def __init__(self, session, shots=None, trace=None, prefix=""):
        self.s = session
        self.shots = shots if shots is not None else []
        self.shot_dir = None
        self.prefix = prefix
        self.trace = trace
        self.seen = []           # (caption chosen, text shown before it)
        self.last_text = ""
        self.passages = []       # (shot, text)
        self.steps = 0

    # ---- looking ----

    def log(self, msg):
        if self.trace:
            self.trace.write(msg + "\n")
            self.trace.flush()

    def look(self):
        return self.s.screen()

    def wait(self, seconds):
        self.s.run(f"wait {seconds}")

    def settle(self, timeout=20.0, step=0.25):
        """The screen once the player can act on it: choices shown, a battle's buttons, another scene's buttons."""
        t = 0.0
        while True:
            sc = self.look()
            if self.actionable(sc):
                # the text is read to its end before anything is chosen
                if sc.scene != "Game" or self.in_battle(sc) or sc.story_text() == getattr(self, "_before", None):
                    self._before = None
                    return sc
                self._before = sc.story_text()
            if t >= timeout:
                raise Stuck(f"nothing to do after {timeout} s:\n{sc}")
            self.wait(step)
            t += step

    @staticmethod
    def in_battle(sc):
        return any(sc.has(n, enabled=False) for n in BATTLE)

    @staticmethod
    def tutorial(sc):
        return sc.control_with("とじる") is not None

    def actionable(self, sc):
        if sc.scene != "Game":
            return any(c[3] for c in sc.controls)
        if self.in_battle(sc) or self.tutorial(sc):
            return True
        if sc.has("DirectorFilm", enabled=False):
            return False
        return any(b[2] for b in sc.buttons) or bool(sc.buttons) and not sc.has("menuButton")

    def shot(self, name, sc=None, note=""):
        """A screenshot of the window (named with the run's prefix) and the text on it."""
        if self.shot_dir is None:
            return
        sc = sc or self.look()
        file = os.path.join(self.shot_dir, f"{self.prefix}{name}.png")
        self.s.run(f"screenshot {file}")
        text = sc.story_text()
        self.shots.append((os.path.basename(file), note or name, text, sc))
        self.log(f"[shot] {file}: {note}")

    # ---- acting ----

    def tap(self, caption):
        self.log(f"  tap {caption}")
        self.s.run(f"tap {caption}")
        self.steps += 1

    def tapname(self, name):
        self.log(f"  tapname {name}")
        self.s.run(f"tapname {name}")
        self.steps += 1

    def fight(self, shots=(), skill=True, potion_below=0.35):
        """Plays a battle to its end: attacks whenever the attack button takes a tap (it does at a full
        gauge), uses the skill when it is ready, eats below a share of the hit points. Returns 'won' or 'lost'.
        `shots`: names of screenshots to take during the fight (at its first frame, at about the middle)."""
        shots = list(shots)
        ticks = 0
        while True:
            sc = self.look()
            if len(shots) > 1 and (ticks == 0 or ticks == 90):
                self.shot(shots.pop(0), sc, "the battle")
            if sc.has("endButton"):
                if shots:
                    self.shot(shots[-1], sc, "the won battle")
                self.tapname("endButton")
                return "won"
            if sc.has("ChestButton"):
                self.tapname("ChestButton")
                continue
            if sc.has("GameOverButton"):
                if shots:
                    self.shot(shots[-1].replace("-won", "-lost"), sc, "the lost battle")
                self.last_defeat = sc
                return "lost"
            hp, mx = sc.hp()
            if mx and hp < mx * potion_below and ticks - getattr(self, "_ate", -99) > 20:
                self._ate = ticks
                for p in ("pot3btn", "pot2btn", "pot1btn"):
                    if sc.has(p):
                        self.tapname(p)
                        break
                else:
                    if sc.control_with("まんじゅう"):
                        self.tap("まんじゅう")
                        continue
            if skill and sc.control_with("スキル") and full(sc.text("mpText")):
                self.tap("スキル")
            elif sc.control_with("攻撃") and full(sc.text("apText")):
                self.tap("攻撃")
            # a player's eye on the gauges: two frames between looks
            self.wait(0.1)
            ticks += 1
            if ticks > 10000:
                raise Stuck("the battle does not end")


    def close_covers(self, sc):
        for c in ("とじる",):
            if sc.control_with(c):
                self.tap(c)
                return True
        return False

    def choose(self, sc, route):
        """Takes the first caption of the route that is open now (the route's head is consumed);
        a single open choice is taken when the route names none on screen."""
        open_ = sc.open_choices()
        text = sc.story_text()
        if text != self.last_text:
            self.last_text = text
        while route and route[0].startswith("!"):
            route.pop(0)
        for i, want in enumerate(route[:1]):
            if want in open_:
                route.pop(0)
                self.log(f"[{sc.scene}] {short(text)}\n    {open_} -> {want}")
                self.tap(want)
                self.seen.append((want, text))
                return want
        if len(open_) == 1:
            self.log(f"[{sc.scene}] {short(text)}\n    {open_} -> (only)")
            self.tap(open_[0])
            self.seen.append((open_[0], text))
            return open_[0]
        raise Stuck(f"the route wants {route[:1]}, the screen offers {open_}:\n{sc}")


def full(gauge):
    """Whether a gauge's text ("300/300") is full."""
    if not gauge or "/" not in gauge:
        return False
    now, _, most = gauge.partition("/")
    try:
        return float(now) >= float(most) > 0
    except ValueError:
        return False


def short(t, n=60):
    t = t.replace("\n", " ")
    return t if len(t) <= n else t[:n] + "…"
