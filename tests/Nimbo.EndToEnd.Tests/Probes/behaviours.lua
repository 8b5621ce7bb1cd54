-- Many script behaviours updated every frame, one of them failing once. The scene's "E2E Ticker" behaviour clones
-- itself in its Start; every ticker notes its Update in the frame's order, and the first one checks in its late call
-- that every ticker ran once, in creation order. After FRAMES frames it writes probe/behaviours.
local dir = assert(os.getenv("NIMBO_PROBE_DIR"), "NIMBO_PROBE_DIR is not set")
local COUNT, FAILING, FRAMES = 300, 150, 20

local GO = __ImportClass["NimboEngine.GameObject"].__Static
local COMPONENT = __ImportClass["NimboEngine.Component"].__Instance

local Ticker = {}
Ticker.__index = Ticker
Ticker.methods = { [1] = "Start", [5] = "Update", [6] = "LateUpdate" }

local made, checked, in_order, failed = 0, 0, 0, 0
local order = {}

function Ticker:Start()
  made = made + 1
  self.id, self.ticks = made, 0
  if made == 1 then
    for _ = 2, COUNT do GO.Clone(COMPONENT.GetGameObject(self.component)) end
  end
end

function Ticker:Update()
  self.ticks = self.ticks + 1
  order[#order + 1] = self.id
  if self.id == FAILING and self.ticks == 5 then
    failed = failed + 1
    error("e2e ticker: behaviour " .. self.id .. " fails once", 0)
  end
end

function Ticker:LateUpdate()
  if self.id ~= 1 or checked >= FRAMES then return end
  checked = checked + 1
  local ok = #order == made
  for i = 1, #order do ok = ok and order[i] == i end
  if ok then in_order = in_order + 1 end
  order = {}
  if checked == FRAMES then
    local f = assert(io.open(dir .. "/probe/behaviours", "w"))
    f:write(string.format("tickers %d\nframes %d in order %d\nfailed %d\n", made, checked, in_order, failed))
    f:close()
  end
end

GAME_CLASSES = GAME_CLASSES or {}
GAME_CLASSES["E2E.Ticker"] = Ticker
