"""A game session driven through the game's own script runner (`--script -`): commands go to its
standard input one at a time, and what `screen` prints comes back, so the next tap can depend on it."""
import os
import subprocess
import sys
import time


class ScriptError(Exception):
    pass


class Screen:
    """What the player sees, as `screen` prints it."""

    def __init__(self, lines):
        self.lines = lines
        self.scene = ""
        self.texts = []      # (node, text, colour)
        self.buttons = []    # (caption, colour, open?)
        self.controls = []   # (name, caption, colour, enabled?)
        self.window = {}
        for line in lines:
            f = line.split("\t")
            if f[0] == "scene":
                self.scene = f[1]
            elif f[0] == "text":
                self.texts.append((f[1], unescape(f[2]), f[3]))
            elif f[0] == "button":
                self.buttons.append((unescape(f[1]), f[2], f[3] == "open"))
            elif f[0] == "control":
                self.controls.append((f[1], unescape(f[2]), f[3], f[4] == "enabled"))
            elif f[0] == "window":
                for kv in f[1:]:
                    k, _, v = kv.partition("=")
                    self.window[k] = v

    def has(self, name, enabled=True):
        return any(c[0] == name and (c[3] or not enabled) for c in self.controls)

    def control_with(self, caption, enabled=True):
        return next((c for c in self.controls if plain(c[1]) == caption and (c[3] or not enabled)), None)

    def open_choices(self):
        return [plain(b[0]) for b in self.buttons if b[2]]

    def text(self, node):
        return next((t[1] for t in self.texts if t[0] == node), None)

    def story_text(self):
        """The node's text in the text window (the longest visible text)."""
        texts = [t[1] for t in self.texts if t[0] == "mainText"]
        if texts:
            return texts[0]
        return max((t[1] for t in self.texts), key=len, default="")

    def hp(self):
        v = self.window.get("hp", "0/0").split("/")
        return int(v[0]), int(v[1])

    def __str__(self):
        return "\n".join(self.lines)


def unescape(s):
    out, i = [], 0
    while i < len(s):
        if s[i] == "\\" and i + 1 < len(s):
            n = s[i + 1]
            out.append({"n": "\n", "t": "\t", "\\": "\\"}.get(n, n))
            i += 2
        else:
            out.append(s[i])
            i += 1
    return "".join(out)


def plain(s):
    import re
    return re.sub(r"</?color(=#[0-9A-Fa-f]{6,8})?>", "", s)


class Session:
    """One run of the game (a launch of the app): headless, or in a window on a display."""

    def __init__(self, dll, data_dir, content=None, seed=None, window=None, display=None, font=None, log=None):
        args = ["dotnet", dll, "--script", "-", "--data-dir", data_dir]
        if content:
            args += ["--content", content]
        if seed is not None:
            args += ["--seed", str(seed)]
        if window:
            args += ["--window", window]
        if font:
            args += ["--font", font]
        env = dict(os.environ)
        if display:
            env["DISPLAY"] = display
        self.log = log
        self.windowed = bool(window)
        self.p = subprocess.Popen(args, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.PIPE,
                                  env=env, text=True, encoding="utf-8", bufsize=1)
        self.mark = 0
        self.commands = 0

    def say(self, line):
        if self.log:
            self.log.write(line + "\n")
        self.p.stdin.write(line + "\n")
        self.p.stdin.flush()
        self.commands += 1

    def run(self, line):
        """Sends one command and returns what it printed; raises ScriptError when the game refused it."""
        self.say(line)
        self.mark += 1
        tag = f"--- {self.mark}"
        self.say("echo " + tag)
        out = []
        while True:
            l = self.p.stdout.readline()
            if l == "":
                err = self.p.stderr.read()
                raise ScriptError(f"the game ended after '{line}': {''.join(out)}{err}")
            l = l.rstrip("\n")
            if l == tag:
                return out
            if l.startswith("error: "):
                raise ScriptError(l)
            out.append(l)

    def screen(self):
        return Screen(self.run("screen"))

    def quit(self):
        try:
            self.say("quit")
            self.p.stdin.close()
        except BrokenPipeError:
            pass
        rc = self.p.wait(timeout=120)
        err = self.p.stderr.read()
        return rc, err

    def kill(self):
        self.p.kill()
        self.p.wait()
