-- Words a player's name may not contain. The filter ignores case and the separators between letters.
return {
    "idiot", "stupid", "moron", "dumb", "loser", "jerk",
    "笨蛋", "傻瓜", "白痴", "蠢货", "混蛋", "废物",
}
