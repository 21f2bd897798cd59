#!/usr/bin/env python3
"""A quick look over content/Events: targets that do not exist, nodes no path reaches, missing pictures,
music and templates, and the totals (nodes, characters of text, special keys). Run from the repository."""
import json, os, re, sys, glob
root = sys.argv[1] if len(sys.argv) > 1 else 'content'
def load(path):
    t = open(path, encoding='utf-8').read()
    t = re.sub(r'("(?:[^"\\]|\\.)*")|//[^\n]*|/\*.*?\*/', lambda m: m.group(1) or '', t, flags=re.S)
    t = re.sub(r',(\s*[}\]])', r'\1', t)
    return json.loads(t)
nodes = {}
for f in sorted(glob.glob(f'{root}/Events/**/*.json', recursive=True)):
    for k, v in load(f).items():
        if k.lower() in nodes: print('twice:', k)
        nodes[k.lower()] = v
def has(folder, name):
    return any(os.path.exists(f'{root}/{folder}/{name}.{e}') for e in ('png', 'ogg', 'wav', 'mp3', 'json'))
problems = []
def resolve(key):
    """The keys a tap on `key` may show."""
    k = key.lower()
    if '/@' in k:
        base = k.replace('@', '')
        return [base + 'on', base + 'off']
    if '/?chp' in k or '/?exp' in k:
        return resolve(k.replace('?chp', '@').replace('?exp', '@'))
    if '/#' in k:
        return [k, k.replace('#', '') + 'find']
    return [k]
special_loads = {'stoneheart': ['s/on', 's/off'], 'stonedoor': ['s/601/d_op', 's/601/d_cl'], 'storageentrance': ['ajito/storage/0_puchased'],
    'gate': ['s/601/d_op', 's/601/d_cl', 's/601/d_l', 's/601/d_r'], 'cityvipper': [f'vip/city{i}' for i in range(7)],
    'gc': ['ce/gc/clear', 'ce/gc/dead'], 'bbabuy': ['ce/7/mon', 'ce/7/end'], 'culc_item': ['city/office/1'], 'culc_wep': ['city/office/1'],
    'culc_arm': ['city/office/1'], 'rewardmovie': [f'vip/city_reward{i}' for i in range(7)]}
def succ(k):
    n = nodes.get(k)
    out = []
    if n is None: return out
    for b in n.get('btnList', []):
        out += resolve(b if isinstance(b, str) else b.get('key', ''))
    out += [x for r in n.get('randomEvent', []) for x in resolve(r)]
    if n.get('useHantei'):
        h = n['hantei']; out += resolve(h['successEvent']) + resolve(h['failEvent'])
    sk = n.get('SpecialKey', '')
    if n.get('Enemies'): out += resolve(sk)
    else: out += special_loads.get(sk.lower(), [])
    if k in ('_gameover',): out.append('_')
    return out
starts = ['opening/0', 'opening/0_1', 'opening/0_2', 'opening/0_3', 'next', '_gameover', '_', '_error', 'vip/city']
seen = set(); todo = list(starts)
while todo:
    k = todo.pop()
    if k in seen: continue
    seen.add(k)
    if k not in nodes: problems.append(f'missing node: {k}'); continue
    todo += succ(k)
for k in nodes:
    if k not in seen: problems.append(f'unreachable: {k}')
chars = 0; keys = set(); enemies = set()
for k, n in nodes.items():
    chars += len(n.get('text', '').replace('\n', ''))
    for b in n.get('btnList', []):
        if not isinstance(b, str): chars += 0
    if n.get('back') and not has('Back', n['back']): problems.append(f'{k}: no Back/{n["back"]}')
    if n.get('sub') and not has('Sub', n['sub']): problems.append(f'{k}: no Sub/{n["sub"]}')
    if n.get('bgm') and not has('BGM', n['bgm']): problems.append(f'{k}: no BGM/{n["bgm"]}')
    if n.get('se') and not has('SE', n['se']): problems.append(f'{k}: no SE/{n["se"]}')
    for e in n.get('Enemies', []):
        enemies.add(e)
        if not has('_RpgElement/Enemy', e): problems.append(f'{k}: no enemy {e}')
    for i in n.get('getItem', []):
        if not has('_RpgElement/Item', i): problems.append(f'{k}: no item {i}')
    sk = n.get('SpecialKey', '')
    if sk and not n.get('Enemies') and not sk.startswith('tag_'): keys.add(sk)
    if not n.get('btnList') and not n.get('randomEvent') and not n.get('useHantei') and not n.get('Enemies') and sk.lower() not in special_loads:
        problems.append(f'dead end: {k}')
for f in glob.glob(f'{root}/_RpgElement/Enemy/*.json'):
    e = load(f)
    if not has('Enemy', e['texture']): problems.append(f'{f}: no picture {e["texture"]}')
    for d in e.get('dropTable', []):
        if not has('_RpgElement/Item', d['item']): problems.append(f'{f}: no item {d["item"]}')
for f in glob.glob(f'{root}/_RpgElement/Item/*.json'):
    it = load(f); n = os.path.basename(f)[:-5]
    if it['Type'] == 2 and not has('_RpgElement/Weapon', n): problems.append(f'{f}: no weapon template')
    if it['Type'] == 3 and not has('_RpgElement/Armor', n): problems.append(f'{f}: no armour template')
for p in problems: print(p)
print(f'{len(nodes)} nodes, {chars} characters of text, {len(keys)} special keys: {" ".join(sorted(keys))}')
print(f'{len(enemies)} enemies fought, {len(problems)} problems')
