# Makes assets/levels/level02.json .. level15.json: a seeded chain of gates with jump ramps just
# before some gates (on straight approaches), and scenery kept clear of the racing line and of the
# jumps. Level 1 is written by hand. Run from anywhere: python3 tools/levelgen/generate_levels.py
import json, math, os, random
titles = [
 ("Lagoon Warm-up", None),
 ("Harbour Sprint", "Your first rival is waiting at the harbour. Beat them to the last gate!"),
 ("Twin Reefs", "Two riders, one reef. Finish in the top two and watch the slow-motion cam on the big jump."),
 ("First Flight", "Time to fly: hit the ramp and press FLIP while you are in the air. One stunt needed."),
 ("Coral Run", "Three rivals and a stunt to land. Riptide handles this course better."),
 ("Double Trouble", "Two stunts, three rivals. Save your NOS for the long straights."),
 ("Sunset Showdown", "Only first place counts tonight. Jump, flip, and hold that throttle."),
 ("Barrel Bay", "The bay is full of explosive barrels. Four rivals, two stunts - keep your line clean."),
 ("Lighthouse Loop", "Round the lighthouse rocks in first place with two stunts on the way."),
 ("Storm Chaser", "The storm is coming in. Win against four riders with two stunts. The Vortex is built for this."),
 ("Island Hopper", "Hop from island to island: three stunts, finish in the top two."),
 ("Pirate Passage", "A long winding passage. First place and three stunts."),
 ("Shark Alley", "Fast water, sharp turns. First place, three stunts, no excuses."),
 ("Volcano Rush", "Race past the volcano: four stunts and the win."),
 ("Championship Final", "The grand final! Four stunts, four rivals, one champion."),
]
cfg = [
 # cp, opp, req, stunts, reward, rec, cuts, action
 (5,0,1,0,150,0,0,0),
 (6,1,1,0,200,0,1,0),
 (6,2,2,0,250,0,0,1),
 (7,2,2,1,300,0,0,0),
 (7,3,2,1,350,2,2,0),
 (8,3,2,2,400,2,0,0),
 (8,3,1,1,450,2,0,1),
 (9,4,2,2,500,2,0,0),
 (9,4,1,2,550,2,0,0),
 (10,4,1,2,600,3,1,0),
 (10,4,2,3,650,3,0,1),
 (11,4,1,3,700,3,0,0),
 (11,4,1,3,750,3,0,0),
 (12,4,1,4,800,3,0,1),
 (12,4,1,4,1000,3,2,0),
]
# The difficulty ladder: the first rival's thrust (each next rival is a little faster) and the
# time limit in seconds. Tuned by racing the built-in bot on the starter jet ski (bench "ladder"):
# the rival that decides the required place finishes ever closer behind the full bot, and the full
# bot's share of the limit grows level by level. Level 1 is written by hand.
ladder = [
 (0,90),
 (754,39),
 (762,44),
 (770,43),
 (778,43),
 (786,43),
 (794,42),
 (802,46),
 (810,49),
 (861,50),
 (879,46),
 (904,51),
 (912,48),
 (916,51),
 (945,48),
]
# Medal times in seconds (gold, silver, bronze) for levels 1 to 15: gold is the full bot's slowest
# race time (the clock stops at the finish gate) on the starter jet ski (bench "ladder", seeds 1 to
# 3) plus 3%, rounded up, silver halfway from gold to the limit, bronze the limit itself. Re-measure them whenever the ladder or the courses change.
medals = [
 (41,66,90),
 (20,30,39),
 (23,34,44),
 (24,34,43),
 (27,35,43),
 (27,35,43),
 (31,37,42),
 (33,40,46),
 (37,43,49),
 (38,44,50),
 (35,41,46),
 (41,46,51),
 (39,44,48),
 (44,48,51),
 (44,46,48),
]
def medal_keys(n):
    g,s,b = medals[n-1]
    return {"medalGold":g,"medalSilver":s,"medalBronze":b}
def level_path(n):
    return os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "levels", "level%02d.json" % n)
# Level 1 is written by hand: only its medal times come from here.
with open(level_path(1)) as f: first=json.load(f)
first.update(medal_keys(1))
with open(level_path(1),"w") as f: f.write(json.dumps(first,indent=1)+"\n")
colors = ["#2c7be5", "#2fbf71", "#9b51e0", "#00b3b3"]
def seg_dist(px,pz,ax,az,bx,bz):
    dx,dz=bx-ax,bz-az; L=dx*dx+dz*dz
    t=max(0,min(1,((px-ax)*dx+(pz-az)*dz)/L)) if L>0 else 0
    qx,qz=ax+t*dx,az+t*dz
    return math.hypot(px-qx,pz-qz)
for n in range(1,16):
    if n == 1: continue
    rnd = random.Random(1000+n)
    cp,opp,req,stunts,reward,rec,cuts,action = cfg[n-1]
    pace,time = ladder[n-1]
    heading = rnd.uniform(-30,30)
    x,z = 0.0,0.0
    spawn = {"x":0,"z":0,"yaw":round(heading,1)}
    pts=[(0.0,0.0)]
    gates=[]
    turn_bias = rnd.choice([-1,1])
    nramps = stunts+1 if stunts>0 else (2 if n>2 else 1)
    cand = list(range(1,cp))
    rnd.shuffle(cand)
    ramp_segs = sorted(cand[:nramps])
    for i in range(cp):
        d = rnd.uniform(95,125) if i>0 else 90
        if i in ramp_segs:
            d = rnd.uniform(120,140)
        if i>0:
            dh = rnd.uniform(10,32+min(n,10))*turn_bias
            if i in ramp_segs: dh = rnd.uniform(-4,4)
            if rnd.random()<0.35: turn_bias=-turn_bias
            heading += dh
        x += d*math.sin(math.radians(heading)); z += d*math.cos(math.radians(heading))
        gates.append({"x":round(x,1),"z":round(z,1),"yaw":round(heading,1)})
        pts.append((x,z))
    segs=list(zip(pts[:-1],pts[1:]))
    def clear(px,pz,r):
        return all(seg_dist(px,pz,a[0],a[1],b[0],b[1])>r for a,b in segs)
    # Ramps on the line, their centre just short of the gate: a jet ski steers itself at the gate
    # and meets the ramp from wherever it comes, so the nearer the gate the plank lies, the nearer
    # its middle the jet ski climbs it. Farther out, a slanted approach clips its edge.
    ramps=[]
    for si in ramp_segs:
        (ax,az),(bx,bz)=segs[si]
        L=math.hypot(bx-ax,bz-az); t=1-2.5/L
        rx,rz=ax+(bx-ax)*t,az+(bz-az)*t
        yaw=math.degrees(math.atan2(bx-ax,bz-az))
        ramps.append({"x":round(rx,1),"z":round(rz,1),"yaw":round(yaw,1)})
    # Jumps carry on past their gate along the ramp's heading (up to about 150 units with NOS) and
    # the jet ski then turns back to the next gate: keep that landing zone and the way back clear too.
    for si,r in zip(ramp_segs,ramps):
        h=math.radians(r["yaw"])
        end=(r["x"]+160*math.sin(h),r["z"]+160*math.cos(h))
        segs.append(((r["x"],r["z"]),end))
        if si+1<len(gates): segs.append((end,(gates[si+1]["x"],gates[si+1]["z"])))
    placed=[]  # rocks, barrels and buoys so far: one kind is never dropped on another
    # Jet skis come down from a jump off the line and swing wide through the next gate and out of
    # it: explosive barrels keep well away from there.
    after_jump=[si+1 for si in ramp_segs if si+1<len(gates)]
    def near_landing(px,pz):
        for g in after_jump:
            if math.hypot(px-gates[g]["x"],pz-gates[g]["z"])<80: return True
            if g+1<len(gates) and seg_dist(px,pz,gates[g]["x"],gates[g]["z"],gates[g+1]["x"],gates[g+1]["z"])<32: return True
        return False
    def scatter(count,rmin,rmax,clearance,extra=lambda o:{},gate_clear=0,landing_clear=False):
        out=[]; tries=0
        while len(out)<count and tries<4000:
            tries+=1
            si=rnd.randrange(len(segs)); (ax,az),(bx,bz)=segs[si]
            t=rnd.random(); side=rnd.choice([-1,1]); off=rnd.uniform(rmin,rmax)
            dx,dz=bx-ax,bz-az; L=math.hypot(dx,dz); nx,nz=dz/L,-dx/L
            px,pz=ax+dx*t+nx*off*side, az+dz*t+nz*off*side
            if not clear(px,pz,clearance): continue
            if math.hypot(px,pz)<25: continue
            if any(math.hypot(px-r["x"],pz-r["z"])<20 for r in ramps): continue
            # Jet skis swing wide of the straight line where they turn at a gate.
            if any(math.hypot(px-g["x"],pz-g["z"])<gate_clear for g in gates): continue
            if landing_clear and near_landing(px,pz): continue
            if any(math.hypot(px-o["x"],pz-o["z"])<12 for o in out): continue
            if any(math.hypot(px-o["x"],pz-o["z"])<8 for o in placed): continue
            o={"x":round(px,1),"z":round(pz,1)}; o.update(extra(o)); out.append(o)
        placed.extend(out)
        return out
    islands=scatter(3+n//4,45,90,42,lambda o:{"radius":round(rnd.uniform(12,22),1),"palms":rnd.randint(1,4)})
    # keep islands clear by their radius
    islands=[i for i in islands if clear(i["x"],i["z"],i["radius"]+18)]
    rocks=scatter(2+n//3,28,60,22,lambda o:{"size":round(rnd.uniform(3,6),1)},gate_clear=50)
    barrels=scatter(min(2+n//2,9),18,32,16,gate_clear=45,landing_clear=True)
    buoys=scatter(4+n//3,15,19,13,gate_clear=45)
    opps=[]
    offs=[(-5,-3),(5,-3),(-9,-7),(9,-7)]
    for k in range(opp):
        ox,oz=offs[k]
        h=math.radians(spawn["yaw"])
        wx=ox*math.cos(h)+oz*math.sin(h); wz=-ox*math.sin(h)+oz*math.cos(h)
        thrust = pace + k*9
        opps.append({"x":round(wx,1),"z":round(wz,1),"yaw":spawn["yaw"],"thrust":thrust,"angle":70,"turnSpeed":1.5,"color":colors[k]})
    actioncams=[]
    if action:
        r=ramps[-1] if ramps else gates[2]
        # just past the ramp's landing on the line
        si=ramp_segs[-1] if ramps else 2
        (ax,az),(bx,bz)=segs[si]
        t=0.78
        actioncams.append({"x":round(ax+(bx-ax)*t,1),"z":round(az+(bz-az)*t,1),"yaw":round(math.degrees(math.atan2(bx-ax,bz-az)),1)})
    cutscenes=[]
    caps=["%s - %d checkpoints ahead" % (titles[n-1][0], cp), "Watch out for the barrels!" if barrels else "Ride clean and fast!"]
    for c in range(cuts):
        gx,gz = gates[min(len(gates)-1, 1+c*3)]["x"], gates[min(len(gates)-1, 1+c*3)]["z"]
        cutscenes.append({"caption":caps[c],"fromX":round(gx-40,1),"fromY":22+c*6,"fromZ":round(gz-50,1),"lookX":gx,"lookZ":gz})
    brief = titles[n-1][1]
    lvl={"title":titles[n-1][0],"brief":brief,"spawn":spawn,"checkpoints":gates,"opponents":opps,
         "requiredPosition":req,"stuntTotal":stunts,"timeToDrop":time,**medal_keys(n),"reward":reward,"recommendedJetSki":rec,
         "islands":islands,"buoys":buoys,"ramps":ramps,"barrels":barrels,"rocks":rocks,
         "actionCams":actioncams,"cutScenes":cutscenes,"theme":["day","day","day","sunset","day"][n%5]}
    json.dump(lvl,open(level_path(n),"w"),indent=1)
print("ok")
