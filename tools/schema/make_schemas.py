#!/usr/bin/env python3
"""Writes the JSON Schemas (draft 2020-12) of the story pack's formats into content/schema/.

The game matches member names and enumeration names without regard to letter case, so every member
is listed once under "properties" (its spelling as the authors' guide writes it, with a description,
for an editor's completion) and again as a case-blind pattern; anything else is refused. Numbers in
templates may also be written as text, as the game reads them.

    python3 tools/schema/make_schemas.py [OUT_DIR]
"""
import json
import os
import sys

OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content", "schema")
BASE = "https://nokra.invalid/schema/"

X_EVENT_TYPE = ["NONE", "MONEY", "currentHP", "maxHP", "STR", "CON", "DEX", "INT", "POW", "LUK", "EXP", "CULTA"]
BTN_COLOR = ["None", "Red", "Blue", "Orange", "Yellow", "Green", "Purple", "Toumei"]
WEAPON_TYPE = ["Hand", "Dagger", "Sword", "Axe", "Rikishi"]
ITEM_TYPE = ["換金用", "HP回復剤", "未鑑定武器", "未鑑定防具", "キーアイテム"]
JOB = ["無職", "吟遊詩人", "ブーメラン使い", "傭兵", "警備兵", "医術師", "聖職者", "魔術師", "横綱"]
SKILL = ["守りに入る", "ポップス", "ブーメラン", "デスマーチ", "仮眠", "医術", "布教", "メテオ", "雲龍型"]


def caseless(word):
    """A regular expression matching the word in any letter case (letters without case stay as they are)."""
    out = []
    for ch in word:
        if ch.lower() != ch.upper():
            out.append("[" + ch.upper() + ch.lower() + "]")
        elif ch in ".^$*+?()[]{}|\\/":
            out.append("\\" + ch)
        else:
            out.append(ch)
    return "".join(out)


def obj(title, description, members, null_is_absent=False):
    """An object schema: members is a list of (name, schema); names match in any letter case.
    With null_is_absent (the story files), a member written as null counts as left out, whatever its
    name, as the game reads it."""
    props = {}
    patterns = {}
    for name, schema in members:
        if null_is_absent:
            schema = {"anyOf": [schema, {"type": "null"}], "description": schema.get("description", "")} if "$ref" not in schema else {"anyOf": [schema, {"type": "null"}]}
        props[name] = schema
        patterns["^" + caseless(name) + "$"] = schema
    return {
        "type": "object",
        "title": title,
        "description": description,
        "properties": props,
        "patternProperties": patterns,
        "additionalProperties": {"type": "null"} if null_is_absent else False,
    }


def enum_names(names, numbers, title, description, any_number=False):
    """An enumeration written by its name (any letter case) or its number."""
    named = {"type": "string", "pattern": "^(" + "|".join(caseless(n) for n in names) + ")$"}
    if any_number:
        number = {"type": "integer", "minimum": -2147483648, "maximum": 2147483647}
    else:
        number = {"type": "integer", "enum": numbers}
    return {
        "title": title,
        "description": description + " One of: " + ", ".join(f"{n} ({i})" for n, i in zip(names, numbers)) + ".",
        "anyOf": [named, number],
        "examples": names,
    }


def text(description, nullable=True):
    return {"type": ["string", "null"] if nullable else "string", "description": description}


def boolean(description, nullable=True):
    return {"type": ["boolean", "null"] if nullable else "boolean", "description": description}


INT32 = {"minimum": -2147483648, "maximum": 2147483647}


def whole(description):
    return dict({"type": "integer", "description": description}, **INT32)


def number(description):
    return {"type": "number", "description": description}


def template_whole(description):
    """A whole number in a template, also as text ("12")."""
    return {"description": description, "anyOf": [dict({"type": "integer"}, **INT32), {"type": "string", "pattern": "^[+-]?[0-9]+$"}]}


def template_number(description):
    return {"description": description, "anyOf": [{"type": "number"}, {"type": "string", "pattern": "^[+-]?([0-9]+\\.?[0-9]*|\\.[0-9]+)([eE][+-]?[0-9]+)?$"}]}


def list_of(item, description):
    return {"type": ["array", "null"], "description": description, "items": item}


def document(name, title, description, root, defs=None):
    schema = {
        "$schema": "https://json-schema.org/draft/2020-12/schema",
        "$id": BASE + name,
        "title": title,
        "description": description,
    }
    schema.update(root)
    schema["properties"] = dict({"$schema": {"type": "string", "description": "The schema this file follows, for your editor; the game ignores it."}}, **schema.get("properties", {}))
    if defs:
        schema["$defs"] = defs
    return schema


def events():
    x_event_type = enum_names(X_EVENT_TYPE, list(range(len(X_EVENT_TYPE))), "Quantity",
                              "What a change, a requirement or a check's bonus is about.", any_number=True)
    btn_color = enum_names(BTN_COLOR, list(range(len(BTN_COLOR))), "Button colour",
                           "How the choice looks. Orange is the film director's look, Toumei fully transparent.", any_number=True)
    term = obj("Requirement", "The choice is barred while the player's value of type is below val: it is drawn transparent and a tap gives the refusal.", [
        ("type", {"$ref": "#/$defs/xEventType"}),
        ("val", whole("The value the player needs, at least.")),
    ], null_is_absent=True)
    button = obj("Choice", "One choice button.", [
        ("text", text("The caption, shown as written.")),
        ("key", text("The event key of the node it leads to; may carry an instruction: …/F/@, …/?CHP, …/?EXP, …/N/#.")),
        ("needStats", {"$ref": "#/$defs/needStats"}),
        ("Color", {"$ref": "#/$defs/BtnColor"}),
    ], null_is_absent=True)
    change = obj("Change", "One change applied when the node is shown.", [
        ("eventType", {"$ref": "#/$defs/xEventType"}),
        ("value", whole("How much; may be negative.")),
        ("randomPercent", whole("Kept for authors; every change always applies.")),
    ], null_is_absent=True)
    tip = obj("Bonus", "A bonus of a stat check: the player's value of an attribute (STR … LUK) times bai.", [
        ("type", {"$ref": "#/$defs/xEventType"}),
        ("bai", number("The factor (1 when left out).")),
    ], null_is_absent=True)
    hantei = obj("Stat check", "The chance in per cent is basePercent plus each bonus; above 99 it counts as 99 (unless 破魔の衣 is worn).", [
        ("basePercent", number("The chance before bonuses, in per cent.")),
        ("tips", list_of({"$ref": "#/$defs/tip"}, "Bonuses from the player's attributes.")),
        ("successEvent", text("The event key loaded on success.")),
        ("failEvent", text("The event key loaded on failure.")),
    ], null_is_absent=True)
    node = obj("Story node", "One node of the story. Every member may be left out. A node is used in this order: its Flag; then a random fork; then a stat check; then a battle; only a node that is none of these is shown.", [
        ("back", text("Main background: the picture Back/<name>. Left out keeps the current one.")),
        ("sub", text("Overlay: the picture Sub/<name>; \"toumei\" clears it. Left out keeps the current one.")),
        ("chara", text("The speaker's name above the text; always applied, also when empty.")),
        ("text", text("The text, revealed letter by letter; digits are shown full-width. Empty keeps the text on screen.")),
        ("se", text("Sound effect SE/<name>; left out plays one of the click sounds.")),
        ("bgm", text("Music BGM/<name>, started only when it is not already playing.")),
        ("sudden", boolean("Switch the music without the 0.3 s cross-fade.")),
        ("loop", boolean("Whether the music loops (default true).")),
        ("btnList", list_of({"anyOf": [{"type": "string", "description": "A 「次へ」 button to this event key."}, {"$ref": "#/$defs/button"}]},
                            "The choices, top to bottom; an empty list offers the single 「エラー」 leading to _error.")),
        ("eventList", list_of({"$ref": "#/$defs/change"}, "Changes applied when the node is shown, in order.")),
        ("Enemies", list_of({"type": ["string", "null"]}, "Enemy template names (_RpgElement/Enemy/<name>); a non-empty list makes a battle with the first one.")),
        ("getItem", list_of({"type": ["string", "null"]}, "Item template names (_RpgElement/Item/<name>) given when the node is shown.")),
        ("SpecialKey", text("tag_<place> shows a place tag; vip0 marks the town; on a battle node the key loaded after a won battle; else the name of a special event (exact spelling).")),
        ("Flag", {"type": ["string", "number", "null"], "description": "Story flag set when the node is reached; \"0\" and \"\" set none."}),
        ("randomEvent", list_of({"type": ["string", "null"]}, "Event keys; when non-empty the node is not shown and one of them, drawn at random, is loaded.")),
        ("useHantei", boolean("The node is a stat check: hantei is rolled and its success or failure key is loaded.")),
        ("hantei", {"$ref": "#/$defs/hantei"}),
    ], null_is_absent=True)
    return document("events.schema.json", "Nokra story file",
                    "A file under Events/: one object whose member names are event keys (like \"forest/7/find\") and whose values are nodes.",
                    {"type": "object", "additionalProperties": {"$ref": "#/$defs/node"}},
                    {"node": node, "button": button, "needStats": term, "change": change, "tip": tip, "hantei": hantei,
                     "xEventType": x_event_type, "BtnColor": btn_color})


def template(name, title, description, members, defs=None):
    root = obj(title, description, members)
    root.pop("title")
    root.pop("description")
    return document(name, title, description, root, defs)


def templates():
    item_type = enum_names(ITEM_TYPE, list(range(len(ITEM_TYPE))), "Item kind",
                           "換金用 sells at the office, HP回復剤 heals, 未鑑定武器 and 未鑑定防具 become the weapon or armour template of the same name.")
    item_members = [
        ("Name", text("The item's name as shown.")),
        ("Type", {"$ref": "#/$defs/ItemType"}),
        ("BuyValue", template_whole("The price to buy it, in gold.")),
        ("SellValue", template_whole("What the office pays for it, in gold.")),
        ("effectValue", template_whole("For a healing item: the share of the maximum HP it restores, in per cent.")),
        ("explainText", text("The description shown in the item list.")),
    ]
    drop = obj("Drop", "One row of the drop table, tried in order, each with its own chance; the first success drops.", [
        ("item", {"anyOf": [{"type": "string", "description": "An item template's name under _RpgElement/Item/."}, {"$ref": "#/$defs/item"}]}),
        ("percent", template_number("The chance of this row, in per cent.")),
    ])
    item_def = obj("Item", "An item given whole.", item_members)
    return {
        "weapon.schema.json": template("weapon.schema.json", "Nokra weapon template", "_RpgElement/Weapon/<name>.json: a weapon the story, the battle and the gacha make pieces from.", [
            ("Name", text("The weapon's name as shown.")),
            ("Type", enum_names(WEAPON_TYPE, list(range(len(WEAPON_TYPE))), "Weapon kind", "How it deals its damage.")),
            ("BaseAtk", template_whole("The damage every blow deals at least.")),
            ("RandomAtk", template_whole("Extra damage drawn at random for each blow.")),
            ("MaxPowerGage", template_whole("The attack gauge's length: the higher, the slower the weapon.")),
            ("BuyValue", template_whole("The price, in gold.")),
            ("SellValue", template_whole("What the office pays for it, in gold.")),
        ]),
        "armor.schema.json": template("armor.schema.json", "Nokra armour template", "_RpgElement/Armor/<name>.json: an armour the story and the battle make pieces from.", [
            ("Name", text("The armour's name as shown; \"破魔の衣\" is the robe special checks know.")),
            ("Def", template_whole("The share of an enemy's strike it takes off, in per cent.")),
            ("BuyValue", template_whole("The price, in gold.")),
            ("SellValue", template_whole("What the office pays for it, in gold.")),
        ]),
        "armorbonus.schema.json": template("armorbonus.schema.json", "Nokra armour bonus", "_RpgElement/ArmorBonus/<name>.json: a name put before an armour's and its six attribute bonuses.", [
            ("Name", text("The word put before the armour's name.")),
            ("STR", template_whole("Bonus to STR.")),
            ("INT", template_whole("Bonus to INT.")),
            ("DEX", template_whole("Bonus to DEX.")),
            ("CON", template_whole("Bonus to CON.")),
            ("POW", template_whole("Bonus to POW.")),
            ("LUK", template_whole("Bonus to LUK.")),
        ]),
        "item.schema.json": template("item.schema.json", "Nokra item template", "_RpgElement/Item/<name>.json: an item nodes hand out and enemies drop.", item_members,
                                     {"ItemType": item_type}),
        "enemy.schema.json": template("enemy.schema.json", "Nokra enemy template", "_RpgElement/Enemy/<name>.json: one enemy; the file name is how nodes name it.", [
            ("EnemyName", text("Shown on screen; ダークプリースト, ジルバドラン, 水竜フキュワーレ and 冥魔王 change behaviour at low HP when BGM is 1 or 2.")),
            ("BGM", template_whole("0 plays battle0; 1 battle1 (a boss); 2 battle2 (a boss, immune to 布教); anything else battle1.")),
            ("texture", text("The picture Enemy/<name>.")),
            ("hp", template_whole("Hit points.")),
            ("atk", template_whole("A strike's damage, less the armour's per cent.")),
            ("def", template_whole("Taken off every blow the player deals.")),
            ("attackSpeed", template_whole("Frames (20 a second) between two strikes; 0 never strikes; 100 when left out.")),
            ("gold", template_whole("Gold dropped when there is no drop.")),
            ("exp", template_whole("Experience for the win.")),
            ("dropTable", list_of({"$ref": "#/$defs/drop"}, "Drops, tried in order.")),
        ], {"drop": drop, "item": item_def, "ItemType": item_type}),
        "skill.schema.json": template("skill.schema.json", "Nokra skill template", "_RpgElement/Skill/<job number>.json: a job's battle skill.", [
            ("skillName", enum_names(SKILL, list(range(len(SKILL))), "Skill", "Which skill this is.")),
            ("needMP", template_number("The skill gauge must reach this (a whole number up to 12000).")),
            ("text", text("Shown at character creation.")),
        ]),
        "job.schema.json": template("job.schema.json", "Nokra job template", "_RpgElement/Job/<job number>.json: a job of character creation.", [
            ("jobName", enum_names(JOB, list(range(len(JOB))), "Job", "Which job this is.")),
            ("explain0", text("The first line of its description.")),
            ("explain1", text("The second line of its description.")),
            ("maxHp", template_whole("Maximum HP at the start.")),
            ("skill", enum_names(SKILL, list(range(len(SKILL))), "Skill", "The job's battle skill.")),
            ("_strBonus", template_whole("Bonus to STR.")),
            ("_intBonus", template_whole("Bonus to INT.")),
            ("_dexBonus", template_whole("Bonus to DEX.")),
            ("_conBonus", template_whole("Bonus to CON.")),
            ("_wilBonus", template_whole("Bonus to POW (the will).")),
            ("_lukBonus", template_whole("Bonus to LUK.")),
            ("cultaCost", template_whole("The 魔符 it costs to unlock.")),
        ]),
        "unryu.schema.json": template("unryu.schema.json", "Nokra words of 雲龍型", "Battle/unryu.json: the names called with the strikes of the skill 雲龍型.", [
            ("captions", list_of({"type": ["string", "null"]}, "Thirteen names, called with strikes 2 to 14.")),
            ("finalName", text("Shouted with the last strike.")),
        ]),
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    files = {"events.schema.json": events()}
    files.update(templates())
    for name, schema in files.items():
        with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
            json.dump(schema, f, ensure_ascii=False, indent=2)
            f.write("\n")
    print(f"wrote {len(files)} schemas to {os.path.normpath(OUT)}")


if __name__ == "__main__":
    main()
