-- One planted flag per request, as the game's form post sends it.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.body = "FlagCountry=Turkey&FlagPosition=10.5+-4.25+0&OwnerName=Bench&OwnerData=Soldier_Type1%2CTank_Type3%2C%2C%2C%2C%2C%2C%2C%2C&CreateDate=25.12.2026"
