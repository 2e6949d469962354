#!/usr/bin/env python3
"""Writes assets/levels/level02.json and level03.json: a home island with the recycle point and the workshop,
three zone islets on causeways behind speed gates, and a finish islet behind the last gate.
Usage: python3 tools/LevelMaker/make_levels.py [--no-rocks]"""
import json, math, random, sys, os

ROOT = os.path.join(os.path.dirname(__file__), '..', '..')
ROCKS = '--no-rocks' not in sys.argv

def r2(v): return round(v, 2)

def blob(cx, cz, radius, seed, n=24, wobble=0.12):
    rnd = random.Random(seed)
    pts = []
    for i in range(n):
        a = 2 * math.pi * i / n
        r = radius * (1 + rnd.uniform(-wobble, wobble))
        pts.append((r, a))
    # smooth the radii so the shore has no spikes
    rs = [p[0] for p in pts]
    rs = [(rs[i - 1] + 2 * rs[i] + rs[(i + 1) % n]) / 4 for i in range(n)]
    return [(cx + rs[i] * math.cos(pts[i][1]), cz + rs[i] * math.sin(pts[i][1])) for i in range(n)], rs

def island(cx, cz, radius, seed, look, inset=3.0):
    pts, rs = blob(0, 0, radius, seed)
    outline = [[r2(x), r2(z)] for x, z in pts]
    walk = [[r2(cx + x * (r - inset) / r), 0.0, r2(cz + z * (r - inset) / r)] for (x, z), r in zip(pts, rs)]
    obj = {"template": "Island", "position": [cx, 0, cz], "fields": {"IslandShape.outline": outline,
           "IslandShape.grassColor": look['grass'], "IslandShape.sandColor": look['sand']}}
    return obj, walk

def causeway(x0, z0, x1, z1, look, width=8.0, walk_width=6.0):
    """An axis-aligned causeway from (x0,z0) to (x1,z1)."""
    cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
    hx = abs(x1 - x0) / 2 or width / 2
    hz = abs(z1 - z0) / 2 or width / 2
    if x0 == x1: hx = width / 2
    if z0 == z1: hz = width / 2
    # counter-clockwise seen from above (x right, z up)
    outline = [[r2(hx), r2(-hz)], [r2(hx), r2(hz)], [r2(-hx), r2(hz)], [r2(-hx), r2(-hz)]]
    obj = {"template": "Island", "position": [r2(cx), 0, r2(cz)], "fields": {"IslandShape.outline": outline,
           "IslandShape.beachWidth": 1.2, "IslandShape.grassColor": look['grass'], "IslandShape.sandColor": look['sand']}}
    wx = walk_width / 2 if x0 == x1 else hx
    wz = walk_width / 2 if z0 == z1 else hz
    walk = [[r2(cx - wx), 0.0, r2(cz - wz)], [r2(cx + wx), 0.0, r2(cz - wz)], [r2(cx + wx), 0.0, r2(cz + wz)], [r2(cx - wx), 0.0, r2(cz + wz)]]
    return obj, walk

def octagon(x, z, r=1.8):
    return [[r2(x + r * math.cos(2 * math.pi * k / 8)), 0.0, r2(z + r * math.sin(2 * math.pi * k / 8))] for k in range(8)]

def make(plan):
    look = plan['look']
    objs = []
    walkable = []
    objs.append({"id": "water", "template": plan['water']})
    objs.append({"id": "look", "template": "LevelLook", "fields": {
        "LevelLook.sky": look['sky'], "LevelLook.ambient": look['ambient'], "LevelLook.sun": look['sun'],
        "LevelLook.sunIntensity": look['sunIntensity'], "LevelLook.fogStart": 80, "LevelLook.fogEnd": 240}})
    objs.append({"id": "music", "template": "LevelMusic", "fields": {"LevelMusic.clip": plan['music']}})
    home, home_walk = island(0, 0, 25, plan['seed'], look)
    home['id'] = 'island'
    objs.append(home)
    holes = []
    objs.append({"id": "train", "template": "Train", "position": [0, 0, -9], "rotation": [0, 90, 0]})
    objs.append({"id": "camera", "template": "GameplayCamera", "fields": {
        "VirtualCamera.Follow": {"ref": "train", "path": "Locomotive"}, "VirtualCamera.LookAt": {"ref": "train", "path": "Locomotive"}}})
    objs.append({"id": "navigationCamera", "template": "NavigationCamera", "active": False})
    objs.append({"id": "recycle", "template": "RecyclePoint", "position": [-3, 0, -19.5], "rotation": [0, 0, 0],
                 "events": [{"on": "onVolumeEnter", "call": {"ref": "root"}, "method": "RecycleResources"}]})
    objs.append({"id": "workshop", "template": "UpgradeStation", "position": [12.5, 0, 14.5], "rotation": [0, 180, 0],
                 "events": [{"on": "onVolumeEnter", "call": {"ref": "workshop"}, "method": "TrainEntered"},
                            {"on": "onVolumeExit", "call": {"ref": "workshop"}, "method": "TrainLeft"}]})
    rnd = random.Random(plan['seed'] * 7 + 1)
    # Home scenery: trees on the shore (outside the walkable ring), a few inside with a hole each.
    clear = [(z['from'][0], z['from'][1] + z['from'][2]) for z in plan['zones']]
    def shore_trees(cx, cz, radius, count, kinds, seed):
        rr = random.Random(seed)
        for i in range(count):
            a = 2 * math.pi * (i + rr.uniform(0.1, 0.6)) / count
            # keep clear of the causeways on the axes
            if min(abs(math.sin(a)), abs(math.cos(a))) < 0.2:
                continue
            r = radius - 1.6
            x, z = cx + r * math.cos(a), cz + r * math.sin(a)
            if any(math.hypot(x - px, z - pz) < 7 for px, pz in clear):
                continue
            objs.append({"template": rr.choice(kinds), "position": [r2(x), 0, r2(z)], "rotation": [0, rr.randint(0, 359), 0]})
    shore_trees(0, 0, 25, 16, plan['trees'], plan['seed'])
    for (x, z) in plan['homeTrees']:
        objs.append({"template": rnd.choice(plan['trees']), "position": [x, 0, z], "rotation": [0, rnd.randint(0, 359), 0]})
        holes.append(octagon(x, z))
    for (x, z) in plan['homeProps']:
        objs.append({"template": rnd.choice(plan['props']), "position": [x, 0, z], "rotation": [0, rnd.randint(0, 359), 0]})
    walkable.append({"area": "Walkable", "outer": home_walk, "holes": holes})
    def rocks(kind, cx, cz, count, radius, seed):
        if not ROCKS:
            return
        rr = random.Random(seed)
        for i in range(count):
            a = 2 * math.pi * i / count + rr.uniform(-0.2, 0.2)
            r = radius * rr.uniform(0.45, 1.0)
            objs.append({"template": kind, "position": [r2(cx + r * math.cos(a)), 0, r2(cz + r * math.sin(a))], "rotation": [0, rr.randint(0, 359), 0]})
    for (kind, x, z, n, rad) in plan['homeRocks']:
        rocks(kind, x, z, n, rad, plan['seed'] + n)
    # Zones: (direction, gate speed, ore kinds, creatures); every passage runs north-south
    dirs = {'E': (1, 0), 'W': (-1, 0), 'N': (0, 1)}
    for zi, zone in enumerate(plan['zones']):
        dx, dz = dirs[zone['dir']]
        dist = zone.get('dist', 54)
        start = zone.get('from', (0, 0, 25))
        sx, sz, sr = start
        zr = zone.get('radius', 15)
        cx, cz = sx + dx * dist, sz + dz * dist
        isl, isl_walk = island(cx, cz, zr, plan['seed'] + 11 * (zi + 1), look)
        objs.append(isl)
        zholes = []
        a0x, a0z = sx + dx * (sr - 5), sz + dz * (sr - 5)
        a1x, a1z = cx - dx * (zr - 4), cz - dz * (zr - 4)
        cw, cw_walk = causeway(r2(a0x), r2(a0z), r2(a1x), r2(a1z), look)
        objs.append(cw)
        walkable.append({"area": "Walkable", "outer": cw_walk})
        gx, gz = (sx + dx * sr + cx - dx * zr) / 2, (sz + dz * sr + cz - dz * zr) / 2
        objs.append({"id": zone['id'] + "Gate", "template": "SpeedGate", "position": [r2(gx), 0, r2(gz)], "rotation": [0, 0 if dx == 0 else 90, 0],
                     "fields": {"LockedObject.unlockSpeed": zone['speed']}})
        shore_trees(cx, cz, zr, 9, plan['trees'], plan['seed'] + zi * 3)
        if zone.get('finish'):
            # The station stands in the middle; the train comes in from the causeway's side.
            objs.append({"id": "finish", "template": "FinishStation", "position": [r2(cx), 0, r2(cz - dz * 2 - dx * 2)],
                         "rotation": [0, 180 if dz > 0 else (90 if dx < 0 else 270), 0],
                         "events": [{"on": "onVolumeEnter", "call": {"ref": "root"}, "method": "Complete"}]})
        else:
            for j, (kind, n) in enumerate(zone['rocks']):
                rocks(kind, cx, cz, n, zr - 6, plan['seed'] + zi * 13 + j)
            for k, creature in enumerate(zone['creatures']):
                a = 2 * math.pi * (k + 0.5) / max(1, len(zone['creatures']))
                objs.append({"template": creature, "position": [r2(cx + 6 * math.cos(a)), 0, r2(cz + 6 * math.sin(a))], "rotation": [0, rnd.randint(0, 359), 0],
                             "fields": {"LockedObject.unlockSpeed": zone['speed']}})
            for (px, pz) in zone.get('props', []):
                objs.append({"template": rnd.choice(plan['props']), "position": [r2(cx + px), 0, r2(cz + pz)], "rotation": [0, rnd.randint(0, 359), 0]})
        walkable.append({"area": "Walkable", "outer": isl_walk, "holes": zholes})
        zone['centre'] = (cx, cz, zr)
    return {"name": plan['name'], "root": {"template": "LevelRoot", "fields": {
        "Level.virtualCamera": {"ref": "camera"}, "Level.player": {"ref": "train"},
        "Level.recycleTarget": {"ref": "recycle", "path": "Target"}, "Level.navigationCamera": {"ref": "navigationCamera"}}},
        "objects": objs, "walkable": walkable}

autumn = {
    'name': 'Autumn Forest', 'seed': 2, 'water': 'WaterAutumn', 'music': 'music_loop_2',
    'look': {'grass': '#9A8A48', 'sand': '#D2B888', 'sky': '#F0CCA0', 'ambient': '#7E7264', 'sun': '#FFD9A6', 'sunIntensity': 0.95},
    'trees': ['AutumnTree', 'BirchTree', 'FirTree', 'AutumnTree'],
    'props': ['Pumpkin', 'Mushroom', 'Haystack', 'LeafPile'],
    'homeTrees': [(-8, 6), (7, 5), (-14, -6)],
    'homeProps': [(-12, 12), (16, -6), (3, -13), (-19, 3)],
    'homeRocks': [('Rock_Iron', -6, -2, 4, 9), ('Rock_Silver', 6, -6, 3, 7)],
    'zones': [
        {'id': 'east', 'dir': 'N', 'from': (20, 0, 15), 'speed': 17, 'rocks': [('Rock_Silver', 4), ('Rock_Gold', 2)], 'creatures': ['Piglet', 'Frog'], 'props': [(-4, 8), (6, -7)]},
        {'id': 'west', 'dir': 'N', 'from': (-20, 0, 15), 'speed': 20, 'rocks': [('Rock_Gold', 5)], 'creatures': ['Bear'], 'props': [(3, 8)]},
        {'id': 'north', 'dir': 'N', 'from': (-20, 54, 15), 'dist': 46, 'speed': 24, 'rocks': [('Rock_Gold', 3), ('Rock_Crystal', 3)], 'creatures': ['Bear', 'Frog'], 'props': [(-6, 5)]},
        {'id': 'finish', 'dir': 'N', 'speed': 24, 'from': (20, 54, 15), 'dist': 46, 'radius': 12, 'finish': True},
    ],
}
snow = {
    'name': 'Snowfield', 'seed': 3, 'water': 'WaterIce', 'music': 'music_loop_1',
    'look': {'grass': '#D4DCE6', 'sand': '#B4C4D4', 'sky': '#C6DCF0', 'ambient': '#8088A0', 'sun': '#F4F8FF', 'sunIntensity': 0.8},
    'trees': ['SnowPine', 'SnowPine', 'SnowBoulder'],
    'props': ['Snowman', 'SnowBoulder', 'Igloo'],
    'homeTrees': [(-9, 7), (8, 4), (-15, -7), (5, -5)],
    'homeProps': [(-12, 13), (17, -5), (-20, 2)],
    'homeRocks': [('Rock_Silver', -6, -2, 4, 9), ('Rock_Gold', 8, -9, 2, 4)],
    'zones': [
        {'id': 'east', 'dir': 'N', 'from': (20, 0, 15), 'speed': 20, 'rocks': [('Rock_Gold', 4), ('Rock_Silver', 2)], 'creatures': ['Frog', 'Piglet'], 'props': [(-5, 8)]},
        {'id': 'west', 'dir': 'N', 'from': (-20, 0, 15), 'speed': 24, 'rocks': [('Rock_Gold', 3), ('Rock_Crystal', 2)], 'creatures': ['Bear'], 'props': [(4, -8)]},
        {'id': 'north', 'dir': 'N', 'from': (20, 54, 15), 'dist': 46, 'speed': 28, 'rocks': [('Rock_Crystal', 7)], 'creatures': ['Bear', 'Bear'], 'props': [(6, 6)]},
        {'id': 'finish', 'dir': 'N', 'speed': 28, 'from': (-20, 54, 15), 'dist': 46, 'radius': 12, 'finish': True},
    ],
}

for fname, plan in (('level02.json', autumn), ('level03.json', snow)):
    level = make(plan)
    # Ice floes drift off the snowfield's shores.
    if plan is snow:
        rr = random.Random(5)
        for i in range(14):
            a = rr.uniform(0, 2 * math.pi)
            r = rr.uniform(30, 70)
            level['objects'].append({"template": "IceFloe", "position": [r2(r * math.cos(a)), 0, r2(r * math.sin(a) + 20)], "scale": [r2(rr.uniform(1, 2.5)), 1, r2(rr.uniform(1, 2.5))]})
    with open(os.path.join(ROOT, 'assets', 'levels', fname), 'w') as f:
        json.dump(level, f, indent=1)
    print('wrote', fname, len(level['objects']), 'objects')
