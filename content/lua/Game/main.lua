-- The sample game's classes, by the name a behaviour gives in the scene data.
GAME_CLASSES = GAME_CLASSES or {}
GAME_CLASSES["Game.Sample"] = dolua("Game/sample")
SAMPLE_BIND = dolua("Game/bind")
GAME_CLASSES["Game.Title"] = dolua("Game/title")
GAME_CLASSES["Game.Arena"] = dolua("Game/arena")
