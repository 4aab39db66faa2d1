"""Generates the thirty level maps in src/Kestrune.Content/assets/Maps (Map0.json .. Map29.json).

Each map is drawn from its own seeded random generator on a difficulty curve (length, enemy count and
mix, pace, barriers, pools), so running it again writes the shipped files byte for byte. Edit the
curves or themes here and rerun rather than hand-editing the generated files:

    python3 tools/mapgen.py            # rewrites src/Kestrune.Content/assets/Maps
    python3 tools/mapgen.py /tmp/maps  # writes elsewhere, e.g. to compare

Needs only Python 3 (no packages).
"""
import json, random, math, os, sys
OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'src', 'Kestrune.Content', 'assets', 'Maps')
# The worlds of the first sixteen maps: title, theme, decor kinds, and the decor tints in the order they are drawn.
themes = [
 ("Green Meadow", {"ground": "#7CC95A", "wall": "#8A6B4A", "sky": "#9ED8F5", "ambient": "#FFF4E0", "ambientIntensity": 0.45, "water": "#3FA9F5C8"}, ["Bush", "Fence", "Flower", "Rock", "Tree"], []),
 ("Sunny Farm", {"ground": "#8BCF5E", "wall": "#C69C6D", "sky": "#A8DCF7", "ambient": "#FFF1D6", "ambientIntensity": 0.45, "water": "#3FA9F5C8"}, ["Bush", "Fence", "Flower", "Pumpkin", "Tree"], []),
 ("Dune Sea", {"ground": "#EDC98A", "wall": "#C8A064", "sky": "#FFD9A0", "ambient": "#FFE7C2", "ambientIntensity": 0.5, "water": "#3FC1E0C8"}, ["Cactus", "Pyramid", "Rock"], []),
 ("Pharaoh's Court", {"ground": "#E6C07B", "wall": "#B88B4A", "sky": "#FFCF8A", "ambient": "#FFE2B8", "ambientIntensity": 0.5, "water": "#3FC1E0C8"}, ["Cactus", "Column", "Palm", "Pyramid", "Rock"], ["#C9A26B", "#C9A26B", "#C9A26B", "#C9A26B", "#C9A26B", "#C9A26B"]),
 ("Frost Valley", {"ground": "#EEF6FB", "wall": "#A9CFE8", "sky": "#CFE8F7", "ambient": "#E6F2FF", "ambientIntensity": 0.5, "water": "#5AA9E6C8"}, ["IceSpike", "Pine", "Rock", "Snowman"], ["#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A", "#3D7A6A"]),
 ("Autumn Woods", {"ground": "#C7A35A", "wall": "#7A4E2D", "sky": "#F6D7A7", "ambient": "#FFE3C4", "ambientIntensity": 0.45, "water": "#4A90C8C8"}, ["Bush", "Mushroom", "Pumpkin", "Tree"], ["#D35400", "#E67E22", "#E67E22", "#E67E22", "#D35400", "#C0392B", "#E67E22", "#F1C40F", "#D35400", "#E67E22", "#F1C40F", "#C0392B", "#D35400", "#E67E22", "#E67E22", "#C0392B", "#F1C40F", "#E67E22", "#C0392B", "#F1C40F"]),
 ("Coconut Beach", {"ground": "#F3DFA2", "wall": "#D9B77E", "sky": "#8FD3FF", "ambient": "#FFF6E0", "ambientIntensity": 0.5, "water": "#2FA8E0C0"}, ["Palm", "Rock", "Umbrella"], ["#FFD166", "#FF6B6B", "#FFD166", "#FFD166", "#FFD166", "#FF6B6B", "#FF6B6B", "#FFD166"]),
 ("Candy Kingdom", {"ground": "#FFC7E3", "wall": "#FF7EB9", "sky": "#FFE3F1", "ambient": "#FFF0F8", "ambientIntensity": 0.5, "water": "#B388FFC8"}, ["CandyCane", "Lollipop", "Mushroom"], ["#FF7EB9", "#FFD166", "#4ECDC4", "#FF7EB9", "#FFD166", "#FF7EB9", "#FF7EB9", "#FFD166", "#FF4FA3", "#7B61FF", "#FF7EB9", "#FF7EB9", "#FF7EB9", "#FFD166", "#FFD166", "#FF7EB9", "#FFD166", "#FFD166", "#FFD166", "#4ECDC4", "#FF7EB9", "#7B61FF", "#FF7EB9", "#FF7EB9", "#7B61FF", "#4ECDC4", "#4ECDC4", "#FF7EB9"]),
 ("Neon Nights", {"ground": "#2B2D42", "wall": "#FF2ED1", "sky": "#0D0B1E", "ambient": "#8A7CFF", "ambientIntensity": 0.5, "water": "#00E5FFB0"}, ["Lamp", "NeonPillar"], ["#7CFF4F", "#00E5FF", "#FF2ED1", "#2F3640", "#FF2ED1", "#2F3640", "#00E5FF", "#2F3640", "#FF2ED1", "#7CFF4F", "#7CFF4F", "#FF2ED1", "#7CFF4F", "#FF2ED1", "#2F3640", "#2F3640", "#2F3640", "#FF2ED1", "#FF2ED1", "#7CFF4F", "#00E5FF", "#2F3640", "#7CFF4F", "#2F3640", "#7CFF4F", "#2F3640", "#7CFF4F", "#00E5FF", "#2F3640", "#2F3640"]),
 ("Red Canyon", {"ground": "#D9825B", "wall": "#9C4A2F", "sky": "#FFC59E", "ambient": "#FFD9C2", "ambientIntensity": 0.45, "water": "#3A86C8C8"}, ["Cactus", "Rock"], ["#8B4513", "#8B4513", "#CD853F", "#A0522D", "#A0522D", "#A0522D", "#8B4513", "#CD853F", "#8B4513", "#8B4513", "#CD853F", "#CD853F", "#CD853F", "#CD853F", "#8B4513", "#8B4513", "#8B4513", "#CD853F", "#A0522D", "#A0522D", "#CD853F", "#CD853F", "#CD853F"]),
 ("Jungle Ruins", {"ground": "#4E9F3D", "wall": "#6D7B5E", "sky": "#BFE8B0", "ambient": "#E8FFE0", "ambientIntensity": 0.5, "water": "#3D8B6EC8"}, ["Bush", "Column", "Flower", "Mushroom", "Palm", "Tree"], ["#2E8B57", "#2E8B57", "#9FA58C", "#2E8B57", "#2E8B57", "#2E8B57", "#9FA58C", "#2E8B57", "#9FA58C", "#2E8B57"]),
 ("Ice Cave", {"ground": "#CFE9F7", "wall": "#7FB8DE", "sky": "#5E7FA8", "ambient": "#BFD9FF", "ambientIntensity": 0.5, "water": "#2F6FB0C8"}, ["Crystal", "IceSpike", "Rock"], ["#E0F7FF", "#E0F7FF", "#7FDBFF", "#B388FF", "#8FA9BF", "#7FDBFF", "#B388FF", "#E0F7FF", "#8FA9BF", "#7FDBFF", "#8FA9BF", "#7FDBFF", "#B388FF", "#E0F7FF", "#7FDBFF", "#E0F7FF", "#7FDBFF", "#E0F7FF", "#8FA9BF", "#E0F7FF", "#B388FF", "#B388FF", "#B388FF", "#E0F7FF", "#7FDBFF", "#B388FF", "#8FA9BF", "#B388FF", "#E0F7FF", "#7FDBFF", "#7FDBFF", "#B388FF", "#E0F7FF", "#7FDBFF"]),
 ("Volcano Pass", {"ground": "#3B2F2F", "wall": "#5A4040", "sky": "#2A1A1F", "ambient": "#FF9A6B", "ambientIntensity": 0.5, "water": "#FF4A1CE0"}, ["Crystal", "LavaRock", "Rock"], ["#4A3B3B", "#4A3B3B", "#4A3B3B", "#FF7A3D", "#FF7A3D", "#FF7A3D", "#4A3B3B", "#FF7A3D", "#FF7A3D", "#4A3B3B", "#FF7A3D", "#4A3B3B", "#FF7A3D", "#4A3B3B", "#FF7A3D", "#4A3B3B", "#FF7A3D", "#FF7A3D", "#4A3B3B"]),
 ("Moon Base", {"ground": "#B8B8C4", "wall": "#6E6E80", "sky": "#0B0D1F", "ambient": "#C7C7FF", "ambientIntensity": 0.45, "water": "#7A5CFFC8"}, ["Crater", "Crystal", "Lamp", "Rock"], ["#B388FF", "#7E7E8C", "#7E7E8C", "#B388FF", "#B388FF", "#B388FF", "#B388FF", "#7E7E8C", "#7E7E8C", "#B388FF", "#B388FF", "#7E7E8C", "#7E7E8C", "#B388FF"]),
 ("Haunted Hollow", {"ground": "#3E3A4F", "wall": "#5B4B6B", "sky": "#1F1433", "ambient": "#B08CFF", "ambientIntensity": 0.45, "water": "#5CE1A0B0"}, ["Lamp", "Mushroom", "Pumpkin", "Rock", "Tree"], ["#5A5566", "#9B5DE5", "#9B5DE5", "#9B5DE5", "#4B3F5E", "#5A5566", "#9B5DE5", "#4B3F5E", "#4B3F5E", "#9B5DE5", "#4B3F5E", "#4B3F5E", "#9B5DE5", "#9B5DE5", "#5A5566", "#4B3F5E"]),
 ("Grand Colosseum", {"ground": "#E3C58F", "wall": "#A67C52", "sky": "#F7C873", "ambient": "#FFE6C2", "ambientIntensity": 0.5, "water": "#3FA9F5C8"}, ["Column", "Lamp", "Palm", "Rock"], []),
]
extra = [
 ("Cherry Hills", {"ground": "#F4B6C8", "wall": "#B5656F", "sky": "#FCE4EC", "ambient": "#FFF0F4", "ambientIntensity": 0.5, "water": "#6EC6FFC8"}, ["Tree", "Bush", "Flower", "Fence"], ["#F48FB1", "#F06292", "#EC407A"]),
 ("Salt Flats", {"ground": "#F2EEE3", "wall": "#B9AE97", "sky": "#D6EAF8", "ambient": "#FFFFFF", "ambientIntensity": 0.5, "water": "#7FDBFFC0"}, ["Rock", "Cactus", "Crater"], ["#BDB39C"]),
 ("Lantern Market", {"ground": "#7B3F2B", "wall": "#C0392B", "sky": "#2C1B2E", "ambient": "#FFB86B", "ambientIntensity": 0.5, "water": "#3FA9F5C8"}, ["Lamp", "Umbrella", "Column"], ["#E74C3C", "#F39C12"]),
 ("Mossy Marsh", {"ground": "#5E7D3A", "wall": "#4A5A33", "sky": "#A9C2A0", "ambient": "#E0F0D0", "ambientIntensity": 0.45, "water": "#4E7D5BC8"}, ["Mushroom", "Bush", "Tree", "Rock"], ["#6B8E23", "#556B2F"]),
 ("Glacier Rim", {"ground": "#DDEFF7", "wall": "#6FA8C8", "sky": "#9CC7E6", "ambient": "#E8F6FF", "ambientIntensity": 0.5, "water": "#3E7CB1C8"}, ["IceSpike", "Pine", "Snowman", "Crystal"], ["#FFFFFF"]),
 ("Copper Mine", {"ground": "#8C5A3C", "wall": "#5C3A21", "sky": "#3A2A20", "ambient": "#FFC89A", "ambientIntensity": 0.5, "water": "#2F8F9DC8"}, ["Rock", "Lamp", "Crystal", "LavaRock"], ["#B87333"]),
 ("Pastel Park", {"ground": "#C9F2D0", "wall": "#9AD1D4", "sky": "#E3F6FF", "ambient": "#FFFFFF", "ambientIntensity": 0.5, "water": "#8EC5FFC8"}, ["Lollipop", "Tree", "Flower", "Umbrella"], ["#FFADAD", "#FFD6A5", "#CAFFBF"]),
 ("Storm Coast", {"ground": "#9BA7A0", "wall": "#4F5D5A", "sky": "#5C6B73", "ambient": "#CFD8DC", "ambientIntensity": 0.45, "water": "#2E6F95C8"}, ["Rock", "Palm", "Lamp"], ["#607D8B"]),
 ("Golden Savanna", {"ground": "#D8B45C", "wall": "#9C7A3C", "sky": "#FFE8B0", "ambient": "#FFF0CC", "ambientIntensity": 0.5, "water": "#3FA9F5C8"}, ["Tree", "Rock", "Bush"], ["#8DA34A", "#C2A14B"]),
 ("Crystal Caverns", {"ground": "#3D3B6B", "wall": "#6A5ACD", "sky": "#14122B", "ambient": "#B9A8FF", "ambientIntensity": 0.5, "water": "#00C2FFB0"}, ["Crystal", "Rock", "NeonPillar"], ["#9B5DE5", "#00BBF9"]),
 ("Toy Factory", {"ground": "#FFE08A", "wall": "#3A86FF", "sky": "#FFF5D6", "ambient": "#FFFFFF", "ambientIntensity": 0.5, "water": "#8338ECC0"}, ["CandyCane", "Lollipop", "Lamp", "Column"], ["#FF006E", "#3A86FF"]),
 ("Ash Fields", {"ground": "#5A5252", "wall": "#2F2A2A", "sky": "#40302C", "ambient": "#FF8A5C", "ambientIntensity": 0.5, "water": "#FF5A1FE0"}, ["LavaRock", "Rock", "Crater"], ["#3A3A3A"]),
 ("Sky Gardens", {"ground": "#A3E4A0", "wall": "#F2F2F2", "sky": "#BEE9FF", "ambient": "#FFFFF0", "ambientIntensity": 0.5, "water": "#5AC8FAC8"}, ["Tree", "Flower", "Column", "Bush"], ["#52B788", "#95D5B2"]),
 ("Final Fortress", {"ground": "#6B5B4B", "wall": "#3B2F2F", "sky": "#2B1E3A", "ambient": "#E0B0FF", "ambientIntensity": 0.5, "water": "#4A90C8C8"}, ["Column", "Lamp", "Rock", "Pumpkin"], ["#7D5A50"]),
]
themes += extra
COSTUMES = ["None", "Alien", "Helmet", "CowboyHat", "Morion", "Pharaoh", "Feather", "Crown", "Pirate", "Racer", "Gladiator", "Samurai", "Scary", "Viking"]
N = 30
# Level: the barriers (by order down the lane) with an ambush behind their gap.
AMBUSHES = {7: [2]}

def lerp(a, b, t): return a + (b - a) * t
def curve(L, pts):
    # piecewise linear over (level, value)
    for (l0, v0), (l1, v1) in zip(pts, pts[1:]):
        if L <= l1: return lerp(v0, v1, (L - l0) / (l1 - l0))
    return pts[-1][1]

def r2(v): return round(v, 2)

def make(i):
    L = i + 1
    rnd = random.Random(1000 + i)
    title, theme, decorKinds, decorColors = themes[i]
    boss = L % 4 == 0
    # Ordinary lanes are about as wide as the follow camera sees at the top of the picture, so the
    # side walls and what stands past them are in view and a crowd fills the lane instead of spreading
    # out of sight; the first lane stays open and boss arenas keep their room to dodge in.
    if boss: width = [22, 22, 24, 26][i % 4]
    elif L == 1: width = 22
    else: width = [16, 17, 18, 0][i % 4]
    half = width / 2
    start = 14.0
    length = round(curve(L, [(1, 75), (2, 95), (3, 120), (5, 170), (10, 290), (20, 370), (30, 420)]))
    if boss: length = round(curve(L, [(4, 130), (30, 200)]))
    finishZ = start + length
    endZ = finishZ + 8
    count = round(curve(L, [(1, 6), (2, 12), (3, 18), (5, 28), (7, 38), (10, 52), (13, 88), (16, 112), (20, 155), (25, 185), (30, 205)]))
    pace = r2(curve(L, [(1, 0.8), (3, 0.9), (6, 1.0), (20, 1.2), (30, 1.3)]))
    # Kind mix: weights per kind.
    w = {"Bubble": 10, "BubbleFast": curve(L, [(1, 0), (2, 2), (6, 4), (30, 5)]), "BubbleBig": curve(L, [(1, 0), (3, 1), (10, 2), (30, 2.5)]),
         "BubbleTiny": curve(L, [(1, 0), (4, 0), (5, 2), (13, 5), (30, 7)]), "BubbleBrute": curve(L, [(1, 0), (6, 0), (7, 0.3), (20, 0.8), (30, 1.2)])}
    kinds = [k for k in w if w[k] > 0]
    weights = [w[k] for k in kinds]
    # The lane is tiled in two shades of the theme's ground, a soft checker that shows the speed and
    # the lane's width at a glance; boxes cost next to nothing to draw.
    ground = []
    cols = max(3, round(width / 4.5))
    tw = (width + 2) / cols
    z = start - 3.0
    row = 0
    while z < endZ:
        seg = min(4.5, endZ - z)
        for c in range(cols):
            g = {"position": [r2(-half - 1 + tw * (c + 0.5)), -0.25, r2(z + seg / 2)], "size": [r2(tw), 0.5, r2(seg)]}
            if (row + c) % 2: g["color"] = shade(theme["ground"], 0.93 if lightness(theme["ground"]) > 0.35 else 1.18)
            ground.append(g)
        z += seg; row += 1
    midZ = (start - 3 + endZ) / 2
    sideLen = endZ - (start - 3)
    for sx in (-1, 1):
        # wide enough that a landscape window, which sees far more across, still sees ground to its sides
        ground.append({"position": [sx * (half + 8.5), -0.25, r2(midZ)], "size": [15, 0.5, r2(sideLen)], "color": shade(theme["ground"], 0.85)})
    walls = [
        {"position": [-(half + 0.5), 0.6, r2(midZ)], "size": [1, 1.2, r2(sideLen)]},
        {"position": [half + 0.5, 0.6, r2(midZ)], "size": [1, 1.2, r2(sideLen)]},
        {"position": [0, 0.6, r2(endZ - 0.5)], "size": [width + 2, 1.2, 1]},
    ]
    bossZ = r2(start + length * 0.6)
    # Route-shaping walls: from level 3, barriers that leave one gap, alternating sides.
    water = []
    gates = []
    if L >= 3:
        spacing = curve(L, [(3, 34), (10, 26), (30, 22)])
        gap = curve(L, [(3, 10), (10, 8), (30, 7)])
        zz = start + 22
        side = rnd.choice([-1, 1])
        while zz < finishZ - 14:
            # The boss's arena stays open: from where the tank fights (up to 25 away) to past the boss.
            if boss and bossZ - 32 < zz < bossZ + 12: zz += spacing; continue
            wlen = width - gap
            cx = -side * (half - wlen / 2)  # wall on the other side, gap on `side`
            walls.append({"position": [r2(cx), 0.6, r2(zz)], "size": [r2(wlen), 1.2, 1.2]})
            gates.append((zz, side))
            # a pool behind some barriers, in the wall's shadow, away from the gap
            if L >= 5 and not boss and rnd.random() < 0.35:
                pl = min(7, wlen - 3)
                if pl > 2:
                    water.append({"position": [r2(-side * (half - pl / 2 - 1)), 0, r2(zz + 5)], "size": [r2(pl), 0.3, 4]})
            side = -side
            zz += spacing * rnd.uniform(0.9, 1.15)
    def clearOf(x, z):
        for wl in walls[3:] + water:
            (px, _, pz), (sx, _, sz) = wl["position"], wl["size"]
            if abs(x - px) < sx / 2 + 1.2 and abs(z - pz) < sz / 2 + 1.2: return False
        return True
    # Enemies in waves along the route: every wave is a tight crowd, mostly of one kind so that it keeps
    # together as it walks at the tank (each kind has its own pace), spread across most of the lane, and
    # the next one is never far behind: quiet stretches are short.
    enemies = []
    waves = max(2, round(count / curve(L, [(1, 2), (5, 5), (13, 8), (20, 10), (30, 12)])))
    span0, span1 = start + 14, finishZ - 6
    step = (span1 - span0) / waves
    # a brute leads no wave: a crowd of them is a wall no cannon clears in time
    leads = [rnd.choices(kinds, [wt if k != "BubbleBrute" else 0 for k, wt in zip(kinds, weights)])[0] for c in range(waves)]
    # in each run of three waves the quicker come first, so a wave does not catch up with the one ahead
    # and two arrive as one crowd
    SPEED = {"BubbleTiny": 4.5, "BubbleFast": 3.5, "Bubble": 2, "BubbleBig": 1.5}
    for b0 in range(0, waves, 3): leads[b0:b0 + 3] = sorted(leads[b0:b0 + 3], key=lambda k: -SPEED[k])
    for c in range(waves):
        cz = span0 + step * (c + 0.5) + rnd.uniform(-0.2, 0.2) * step
        m = round(count / waves) if c < waves - 1 else count - len(enemies)
        lead = leads[c]
        rad = min(half - 1.5, 1 + math.sqrt(m) * 0.55)
        cx = rnd.uniform(-half + 1 + rad * 0.7, half - 1 - rad * 0.7) if half - 1 - rad * 0.7 > -half + 1 + rad * 0.7 else 0
        for k in range(m):
            # a spot clear of barriers and pools, else the next draw (a wave over a barrier wraps round it)
            for t in range(12):
                a = rnd.uniform(0, math.tau); rr = math.sqrt(rnd.random()) * (rad + t * 0.4)
                x = max(-half + 1, min(half - 1, cx + math.cos(a) * rr)); ez = cz + math.sin(a) * rr * 0.8
                if clearOf(x, ez): break
            kind = lead if rnd.random() < 0.65 else rnd.choices(kinds, weights)[0]
            e = {"position": [r2(x), 0, r2(ez)], "kind": kind}
            cost = rnd.choice(COSTUMES[:min(len(COSTUMES), 3 + L // 2)]) if kind not in ("BubbleBrute", "BubbleTiny") else "None"
            if cost != "None": e["costume"] = cost
            enemies.append(e)
    enemies = enemies[:count]
    # Ambushes, where a level needs more bite than its crowds give: a crowd waiting just past a
    # barrier's gap, met at close range as the route bends through it, and a quick group at the far
    # wall that comes in from the side. Drawn from their own generator, so the rest of the map is as before.
    arnd = random.Random(5000 + i)
    for gi in AMBUSHES.get(L, []):
        if gi >= len(gates): continue
        gz, gs = gates[gi]
        gx = gs * (half - gap / 2)
        for k in range(7):
            x = gx + arnd.uniform(-2.5, 2.5); ez = gz + arnd.uniform(3, 7)
            enemies.append({"position": [r2(max(-half + 1, min(half - 1, x))), 0, r2(ez)], "kind": arnd.choice(["Bubble", "Bubble", "BubbleBig"])})
        for k in range(4):
            x = -gs * (half - 1.5) + arnd.uniform(-1, 1); ez = gz + arnd.uniform(8, 12)
            enemies.append({"position": [r2(x), 0, r2(ez)], "kind": "BubbleFast"})
    barrels = []
    for c in range(max(1, waves // 2)):
        bz = lerp(span0, span1, (2 * c + 0.5) / max(1, waves))
        barrels.append({"position": [r2(rnd.uniform(-half + 2, half - 2)), 0, r2(bz)]})
    boxes = []
    nb = 3 if L <= 3 else 2 + L // 8
    for b in range(nb):
        bz = lerp(start + 10, finishZ - 10, (b + 0.5) / nb)
        coins = 40 if L <= 3 else 15 + L
        # Early boxes sit on the way, easy to burst: the first coins come from them.
        bx = rnd.uniform(-1.5, 1.5) if L <= 3 else rnd.uniform(-half + 2, half - 2)
        boxes.append({"position": [r2(bx), 0, r2(bz)], "coins": coins, "health": 1 if L <= 3 else 4})
    if boss:
        # keep the arena clear
        barrels = [b for b in barrels if abs(b["position"][2] - bossZ) > 8]
        boxes = [b for b in boxes if abs(b["position"][2] - bossZ) > 8]
    enemies = [e for e in enemies if clearOf(e["position"][0], e["position"][2])]
    barrels = [b for b in barrels if clearOf(b["position"][0], b["position"][2])]
    boxes = [b for b in boxes if clearOf(b["position"][0], b["position"][2])]
    # Decor lines the lane just past the side walls, where the camera sees it, each piece as close as
    # its footprint lets it stand; now and then another stands further back to fill the strip.
    decor = []
    def piece(kind, x, z, sc):
        item = {"kind": kind, "position": [r2(x), 0, r2(max(start - 2.5, min(endZ - 0.5, z)))], "rotation": r2(rnd.uniform(0, 360)), "scale": r2(sc)}
        if decorColors and kind in ("Tree", "Bush", "Pine", "Palm") and rnd.random() < 0.8: item["color"] = rnd.choice(decorColors)
        decor.append(item)
    z = start - 2
    while z < endZ - 1:
        for sx in (-1, 1):
            kind = rnd.choice(decorKinds); sc = rnd.uniform(0.8, 1.3)
            piece(kind, sx * (half + 1 + FOOTPRINT.get(kind, 0.6) * sc + rnd.uniform(0, 0.8)), z + rnd.uniform(-1, 1), sc)
            if rnd.random() < 0.45:
                kind = rnd.choice(decorKinds); sc = rnd.uniform(0.8, 1.3)
                piece(kind, sx * (half + 4.5 + rnd.uniform(0, 10 - FOOTPRINT.get(kind, 0.6) * sc)), z + rnd.uniform(-1, 1), sc)
        z += rnd.uniform(2.2, 3.6)
    # Flat scatter on the lane itself (stones, tufts, cracks, spots in shades of the ground): nothing
    # that blocks or reads as an obstacle, enough that the ground never looks bare. Boss arenas keep
    # the spawn point clear.
    flats = FLATS_GREEN if greenish(theme["ground"]) else FLATS_BARE
    bx, bz0 = 0, bossZ
    z = start - 2
    while z < endZ - 1:
        for k in range(max(1, round(width / 7))):
            x = rnd.uniform(-half + 0.6, half - 0.6); fz = min(endZ - 0.5, z + rnd.uniform(0, 3))
            if boss and math.hypot(x - bx, fz - bz0) < 8: continue
            kind, k0 = rnd.choice(flats)
            decor.append({"kind": kind, "position": [r2(x), 0, r2(fz)], "rotation": r2(rnd.uniform(0, 360)), "scale": r2(rnd.uniform(0.8, 1.4)),
                          "color": shade(theme["ground"], k0 if lightness(theme["ground"]) > 0.35 else 2 - k0 * 0.6)})
        z += 3
    m = {"name": f"Map{i}", "title": title, "start": start, "length": length, "width": width, "enemySpeed": pace, "theme": theme,
         "ground": ground, "walls": walls, "water": water, "enemies": enemies, "barrels": barrels, "coinBoxes": boxes,
         "finish": {"position": [0, 0, r2(finishZ)], "width": width}, "decor": decor, "bossSpawn": [0, 0, bossZ], "enemiesNode": "Enemies"}
    return m

# How far a decor kind reaches from its centre at scale 1, so that it stands clear of the wall.
FOOTPRINT = {"Pyramid": 2.2, "Umbrella": 1.4, "Crater": 1.3, "Tree": 1.0, "Pine": 0.9, "Palm": 1.2, "Mushroom": 0.8, "Fence": 1.5, "Bush": 1.0, "Rock": 0.9, "LavaRock": 0.8}
# Flat lane scatter per kind of ground, with the shade of the ground colour each takes.
FLATS_GREEN = [("Tuft", 0.72), ("Tuft", 0.8), ("Pebbles", 0.78), ("Spots", 1.08)]
FLATS_BARE = [("Pebbles", 0.8), ("Crack", 0.75), ("Spots", 1.07), ("Pebbles", 0.7)]

def greenish(hexc):
    h = hexc.lstrip('#')
    r, g, b = (int(h[j:j + 2], 16) for j in (0, 2, 4))
    return g > r * 1.1 and g > b * 1.1

def lightness(hexc):
    h = hexc.lstrip('#')
    return sum(int(h[j:j + 2], 16) for j in (0, 2, 4)) / (3 * 255)

def shade(hexc, k):
    h = hexc.lstrip('#'); a = h[6:] if len(h) > 6 else ''
    r, g, b = (int(h[j:j + 2], 16) for j in (0, 2, 4))
    return '#%02X%02X%02X' % tuple(min(255, int(v * k)) for v in (r, g, b)) + a

def dump(m):
    # one entry per line, like the hand-written files
    out = ['{']
    keys = list(m.keys())
    for ki, k in enumerate(keys):
        v = m[k]; comma = ',' if ki < len(keys) - 1 else ''
        if isinstance(v, list) and v and isinstance(v[0], dict):
            out.append(f'  "{k}": [')
            for j, e in enumerate(v):
                out.append('    ' + json.dumps(e, separators=(', ', ': ')) + (',' if j < len(v) - 1 else ''))
            out.append('  ]' + comma)
        else:
            out.append(f'  "{k}": ' + json.dumps(v, separators=(', ', ': ')) + comma)
    out.append('}')
    return '\n'.join(out) + '\n'

for i in range(N):
    m = make(i)
    open(f'{OUT}/Map{i}.json', 'w').write(dump(m))
    print(i, m['title'], 'len', m['length'], 'enemies', len(m['enemies']), 'walls', len(m['walls']) - 3, 'water', len(m['water']), 'pace', m['enemySpeed'])
